using System.Globalization;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>The running app's version text, as a type the container can hand out.</summary>
public sealed record AppVersion(string Text)
{
    /// <summary>The build's whole-number version code: "1.2.3" is 10203; a part that is not a number counts 0.</summary>
    public int Code
    {
        get
        {
            int code = 0;
            foreach (string part in Text.Split('.').Concat(["0", "0", "0"]).Take(3))
                code = code * 100 + (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Min(n, 99) : 0);
            return code;
        }
    }
}
