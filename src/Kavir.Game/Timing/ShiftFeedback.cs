using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;

namespace Kavir.Game.Timing;

/// <summary>Shows the rating of each up-shift of the player (perfect, good, early, late) near the gear indicator for a second of game time.</summary>
public sealed class ShiftFeedback : Component
{
    /// <summary>How long a rating stays on show, seconds of game time.</summary>
    public const float ShowFor = 1f;

    /// <summary>The timing system whose rated shifts are shown.</summary>
    public RaceRecorder? Recorder { get; set; }
    /// <summary>The ratings' words.</summary>
    public SlipTexts Texts { get; set; } = SlipTexts.Standard;
    /// <summary>The label the rating is written in.</summary>
    public Label? Label { get; set; }
    public Color PerfectColor { get; set; } = Color.FromHex("#2FBF71");
    public Color GoodColor { get; set; } = Color.FromHex("#9BD14B");
    public Color EarlyColor { get; set; } = Color.FromHex("#F2C316");
    public Color LateColor { get; set; } = Color.FromHex("#E5484D");

    /// <summary>The rating on show; null when nothing is.</summary>
    public ShiftRating? Showing { get; private set; }
    /// <summary>Game time at which the rating goes.</summary>
    private double hideAt;

    protected override void Awake() => Hide();

    protected override void Start()
    {
        if (Recorder != null) Recorder.Shifted += OnShift;
    }

    protected override void OnDestroy()
    {
        if (Recorder != null) Recorder.Shifted -= OnShift;
    }

    private void OnShift(ShiftRecord shift)
    {
        if (shift.Rating is not { } rating || Label == null) return;
        Showing = rating;
        Label.Text = ShiftPoints.Text(rating, Texts);
        Label.Color = rating switch
        {
            ShiftRating.Perfect => PerfectColor,
            ShiftRating.Good => GoodColor,
            ShiftRating.Early => EarlyColor,
            _ => LateColor,
        };
        Label.Enabled = true;
        hideAt = Time.Time + ShowFor;
    }

    protected override void Update()
    {
        if (Showing != null && Time.Time >= hideAt) Hide();
    }

    private void Hide()
    {
        Showing = null;
        if (Label != null) Label.Enabled = false;
    }
}
