using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>A field that takes whole numbers from the keyboard while it has the focus; a click gives it the focus.</summary>
public sealed class NumberField : Button
{
    public const int MaxDigits = 9;
    private static readonly Color Idle = new(240, 236, 228);
    private static readonly Color Focus = new(255, 236, 150);

    private readonly Image _face;
    private readonly TextLabel _label;
    private string _text;

    public NumberField(string name, string text, Vector2 size) : base(name)
    {
        Size = size;
        _face = Add(ScreensLook.Box("Face", Idle, Vector2.Zero));
        _face.Stretch();
        TargetGraphic = _face;
        _label = _face.Add(ScreensLook.Label("Text", "", 36, ScreensLook.PanelDark, size));
        _label.Stretch();
        _label.RaycastTarget = false;
        _text = text ?? "";
        Refresh();
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = new string((value ?? "").Where(char.IsAsciiDigit).Take(MaxDigits).ToArray());
            Refresh();
        }
    }

    public bool Focused { get; private set; }

    public void SetFocus(bool focused)
    {
        Focused = focused;
        Refresh();
    }

    /// <summary>A digit goes on the end and backspace takes the last one off; any other key is not the field's.</summary>
    public bool Type(char key)
    {
        if (!Focused) return false;
        if (key == '\b')
        {
            if (_text.Length > 0) _text = _text[..^1];
        }
        else if (char.IsAsciiDigit(key))
        {
            if (_text.Length < MaxDigits) _text += key;
        }
        else
        {
            return false;
        }
        Refresh();
        return true;
    }

    /// <summary>The number typed; false for an empty field.</summary>
    public bool TryRead(out int value) => int.TryParse(_text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private void Refresh()
    {
        _face.Color = Focused ? Focus : Idle;
        _label.Text = Focused ? _text + "_" : _text;
    }
}
