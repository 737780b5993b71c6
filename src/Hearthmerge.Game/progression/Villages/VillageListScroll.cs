namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// Where the village list stands, in canvas units from the top of its content: a jump to a village's slot,
/// and the glide towards one that eases in a little each frame and settles exactly on it.
/// </summary>
public static class VillageListScroll
{
    /// <summary>
    /// How far below the list's top the slot comes to rest: further for later villages, so the next one shows
    /// above and the finished one below, visit button and all.
    /// </summary>
    public const float FirstVillageDrop = 400f;
    public const float LaterVillageDrop = 820f;
    public const float GlideRate = 3f;
    public const float SettleDistanceSquared = 10f;

    public static float Drop(int village) => village >= 2 ? LaterVillageDrop : FirstVillageDrop;

    /// <summary>The content offset that puts the slot's top <paramref name="drop"/> below the list's top, within the content.</summary>
    public static float OffsetFor(float slotTop, float drop, float maxOffset) =>
        Math.Clamp(slotTop - drop, 0f, Math.Max(0f, maxOffset));

    /// <summary>One frame of the glide; true once it has settled on <paramref name="goal"/>, which it then returns exactly.</summary>
    public static (float Offset, bool Settled) Glide(float offset, float goal, float deltaTime)
    {
        float t = Math.Clamp(deltaTime * GlideRate, 0f, 1f);
        float next = offset + t * (goal - offset);
        float d = next - goal;
        return d * d < SettleDistanceSquared ? (goal, true) : (next, false);
    }
}
