namespace Kavir.Game.Shell;

/// <summary>
/// What each graphics quality level sets in the renderer (its shadow map and shadow filter), on a graphics card and
/// under a software rasteriser's limits, and what those limits hold back of the player's other choices.
/// </summary>
public static class QualityPresets
{
    /// <summary>What one quality level sets in the renderer.</summary>
    /// <param name="Level">The quality level, 0 low to 3 ultra.</param>
    /// <param name="Name">The name shown on its button.</param>
    /// <param name="ShadowMap">The shadow map's size on a graphics card.</param>
    /// <param name="SoftShadows">Whether shadows are filtered soft on a graphics card.</param>
    /// <param name="SoftwareShadowMap">The shadow map's size under the software rasteriser.</param>
    /// <param name="SoftwareShadowReach">How far shadows reach under the software rasteriser.</param>
    /// <param name="SoftwareSoftShadows">Whether shadows are filtered soft under the software rasteriser.</param>
    public sealed record Preset(int Level, string Name, int ShadowMap, bool SoftShadows, int SoftwareShadowMap, float SoftwareShadowReach, bool SoftwareSoftShadows);

    /// <summary>Low, medium, high, ultra. The renderer reads the level from the render settings' quality.</summary>
    public static readonly IReadOnlyList<Preset> All =
    [
        new(0, "کم", 0, false, 0, 0, false),
        new(1, "متوسط", 1024, false, 512, 24, false),
        new(2, "زیاد", 2048, true, 1024, 36, false),
        new(3, "عالی", 4096, true, 1024, 50, true),
    ];

    /// <summary>Shown on the panel when a choice is held back by the software rasteriser's limits.</summary>
    public const string CappedTitle = "پردازش گرافیکی نرم‌افزاری: ";
    /// <summary>Anti-aliasing is held back until the next start.</summary>
    public const string CappedAntiAlias = "ضدپله از اجرای بعدی";
    /// <summary>HDR is held back (off).</summary>
    public const string CappedHdr = "HDR خاموش";
    /// <summary>Shadows are held back (limited).</summary>
    public const string CappedShadows = "سایه‌ها محدود";

    /// <summary>What the software limits hold back of these settings, or "" when nothing is (or there are no limits).</summary>
    public static string CappedNote(Engine.Rendering.RenderSettings s, bool softwareLimits, bool windowMultisampled)
    {
        if (!softwareLimits) return "";
        var held = new List<string>();
        if (s.Msaa > 1 && !windowMultisampled) held.Add(CappedAntiAlias);
        if (s.Hdr) held.Add(CappedHdr);
        if (s.ShadowDistance > 0 && s.Quality is >= 1 and <= 3 && All[s.Quality] is var p
            && (p.ShadowMap > p.SoftwareShadowMap || s.ShadowDistance > p.SoftwareShadowReach)) held.Add(CappedShadows);
        return held.Count == 0 ? "" : CappedTitle + string.Join("، ", held);
    }
}
