namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// Which copy of the save to load. Copies are compared by their revisions against the one both last held, never
/// by the wall clock: a clock set ahead stamps saves from the future, and those must not beat newer play.
/// </summary>
public sealed class SaveChoice
{
    private SaveChoice(SaveCopy? chosen, SaveCopy? other, bool conflict, string reason)
    {
        Chosen = chosen;
        Other = other;
        IsConflict = conflict;
        Reason = reason;
    }

    /// <summary>Null when neither copy holds anything: a new game.</summary>
    public SaveCopy? Chosen { get; }
    public SaveCopy? Other { get; }

    /// <summary>Both copies moved on since they last agreed: the one not chosen holds play of its own.</summary>
    public bool IsConflict { get; }
    public string Reason { get; }

    /// <param name="agreedRevision">The revision this device last knew both copies to hold.</param>
    /// <param name="now">Unix seconds now; used only between copies saved before revisions, where a stamp from the future counts for nothing.</param>
    public static SaveChoice Make(SaveCopy local, SaveCopy cloud, int agreedRevision, int now)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(cloud);
        if (local.IsEmpty && cloud.IsEmpty) return new(null, null, false, "no save anywhere");
        if (local.IsEmpty) return new(cloud, local, false, "only the cloud holds a save");
        if (cloud.IsEmpty) return new(local, cloud, false, "only this device holds a save");
        if (local.IsWhole != cloud.IsWhole)
            return local.IsWhole ? new(local, cloud, false, "the cloud save is damaged") : new(cloud, local, false, "the local save is damaged");
        // Ties go to the cloud: it is the copy another device may have moved on.
        if (local.SameSaveAs(cloud)) return new(cloud, local, false, "both hold the same save");

        bool localMoved = local.Revision > agreedRevision;
        bool cloudMoved = cloud.Revision > agreedRevision;
        if (localMoved && cloudMoved)
        {
            // No way to merge two games: the one with more saved changes goes on, the other is kept aside.
            return local.Revision > cloud.Revision
                ? new(local, cloud, true, "both moved on; this device saved more")
                : new(cloud, local, true, "both moved on; the cloud saved more");
        }
        if (localMoved) return new(local, cloud, false, "this device moved on");
        if (cloudMoved) return new(cloud, local, false, "the cloud moved on");
        if (local.Revision != cloud.Revision)
            return local.Revision > cloud.Revision ? new(local, cloud, false, "this device is ahead") : new(cloud, local, false, "the cloud is ahead");
        // Saves from before revisions: by their stamps, but a stamp from the future earns nothing.
        return Credible(cloud.SavedAt, now) < Credible(local.SavedAt, now)
            ? new(local, cloud, false, "this device saved later")
            : new(cloud, local, false, "the cloud saved later or at the same time");
    }

    /// <summary>Clocks drift a little; beyond that a stamp ahead of now was made by a clock set wrong.</summary>
    public const int FutureSlackSeconds = 300;

    private static long Credible(int stamp, int now) => stamp > (long)now + FutureSlackSeconds ? long.MinValue : stamp;
}
