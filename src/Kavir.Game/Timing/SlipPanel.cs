using Kavir.Game.Content;
using Kavir.Vehicles;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Race;

namespace Kavir.Game.Timing;

/// <summary>
/// The time slip on screen: writes a slip into its widgets (both cars side by side, the player's shifts, the nitro,
/// the best-time mark), opens by itself once for a finished race when the race's result panel appears, and opens
/// again from the result panel's slip button.
/// </summary>
public sealed class SlipPanel : Component
{
    /// <summary>The timing system whose slip is shown.</summary>
    public RaceRecorder? Recorder { get; set; }
    /// <summary>The texts the slip is written in.</summary>
    public RaceTexts Texts { get; set; } = new();
    /// <summary>The panel's root (shown and hidden).</summary>
    public GameObject? Root { get; set; }
    /// <summary>The race controller: the slip opens by itself once, when the race's result panel appears (its prize is booked).</summary>
    public STRCMAR? Race { get; set; }
    /// <summary>The line that says who won.</summary>
    public Label? Result { get; set; }
    /// <summary>The strip's length and the player's car.</summary>
    public Label? Subtitle { get; set; }
    /// <summary>The new-best mark, or the car's record to beat.</summary>
    public Label? BestMark { get; set; }
    /// <summary>One row a beam: caption, player, opponent.</summary>
    public List<(Label Caption, Label Player, Label Opponent)> Rows { get; set; } = new();
    /// <summary>One line a shift: the gears, the engine speed, the rating.</summary>
    public List<(Label Gears, Label Rpm, Label Rating)> ShiftLines { get; set; } = new();
    /// <summary>How many shifts got each rating.</summary>
    public Label? Ratings { get; set; }
    /// <summary>The nitro burnt and when it was first used.</summary>
    public Label? Nitro { get; set; }
    /// <summary>The best shift point the shifts were rated against (out of first gear), and its caption.</summary>
    public Label? BestShift { get; set; }
    public Label? BestShiftCaption { get; set; }
    /// <summary>The opponent column's heading: the ghost's driver in a race against another player's run.</summary>
    public Label? OpponentHeader { get; set; }
    /// <summary>Colour of the result line when the player won.</summary>
    public Color WonColor { get; set; } = Color.FromHex("#2FBF71");
    /// <summary>Colour of the result line when the opponent won.</summary>
    public Color LostColor { get; set; } = Color.FromHex("#E5484D");
    /// <summary>Colour of the mark of a new best time.</summary>
    public Color BestColor { get; set; } = Color.FromHex("#F2A516");
    /// <summary>Colour of the car's record to beat.</summary>
    public Color RecordColor { get; set; } = Color.FromHex("#9AA4B8");

    /// <summary>The slip last written into the widgets.</summary>
    public TimeSlip? Shown { get; private set; }
    /// <summary>Whether the panel has opened by itself for this race.</summary>
    private bool openedOnce;
    /// <summary>Whether a result panel has been shown (the slip opens with it, or as soon as it is kept).</summary>
    private bool resultShown;

    protected override void Start()
    {
        if (Recorder != null) Recorder.SlipChanged += OnSlip;
        if (Race != null) Race.PrizeBooked += OnPrizeBooked;
        Root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Recorder != null) Recorder.SlipChanged -= OnSlip;
        if (Race != null) Race.PrizeBooked -= OnPrizeBooked;
    }

    private void OnSlip(TimeSlip slip)
    {
        if (Root is { ActiveSelf: true } || Shown != null) Fill(slip);
        OpenOnce();
    }

    private void OnPrizeBooked(PrizeBooking booking)
    {
        resultShown = true;
        OpenOnce();
    }

    private void OpenOnce()
    {
        if (openedOnce || !resultShown || Recorder?.Slip == null) return;
        openedOnce = true;
        Open();
    }

    /// <summary>Shows the race's slip (the slip button); nothing before the player has finished.</summary>
    public void Open()
    {
        if (Recorder?.Slip is not { } slip) return;
        Fill(slip);
        Root?.SetActive(true);
    }

    public void Close() => Root?.SetActive(false);

    public void Fill(TimeSlip slip)
    {
        Shown = slip;
        var marks = new SlipMarks(slip.StripLength);
        if (Result != null)
        {
            Result.Text = slip.Won ? Texts.Won : Texts.Lost;
            Result.Color = slip.Won ? WonColor : LostColor;
        }
        if (OpponentHeader != null) OpponentHeader.Text = Race?.Run?.Ghost?.Name is { Length: > 0 } driver ? driver : Texts.Opponent;
        if (Subtitle != null) Subtitle.Text = SlipText.Strip(marks, Texts.Slip) + (slip.Car.Length > 0 ? " · " + slip.Car : "") + SlipText.Check(slip, Texts.Slip);
        if (BestMark != null)
        {
            // A new best in the accent colour; otherwise the car's record to beat, quietly.
            BestMark.Enabled = slip.Best || slip.PreviousBest.HasValue;
            BestMark.Text = slip.Best
                ? slip.PreviousBest is { } old ? string.Format(Texts.Slip.BestTimeWas, SlipText.Seconds(old)) : Texts.Slip.BestTime
                : string.Format(Texts.Slip.CarRecord, SlipText.Seconds(slip.PreviousBest));
            BestMark.Color = slip.Best ? BestColor : RecordColor;
        }
        var rows = SlipText.Rows(marks, Texts.Slip);
        for (int i = 0; i < Rows.Count && i < rows.Count; i++)
        {
            Rows[i].Caption.Text = rows[i].Caption;
            Rows[i].Player.Text = rows[i].Figure(slip.Player);
            Rows[i].Opponent.Text = rows[i].Figure(slip.Opponent);
        }
        var shifts = slip.Player.Shifts;
        for (int i = 0; i < ShiftLines.Count; i++)
        {
            var (gears, rpm, rating) = i < shifts.Count ? SlipText.Shift(shifts[i], Texts.Slip) : (i == 0 ? Texts.Slip.NoShifts : "", "", "");
            ShiftLines[i].Gears.Text = gears;
            ShiftLines[i].Rpm.Text = rpm;
            ShiftLines[i].Rating.Text = rating;
            if (i < shifts.Count && shifts[i].Rating is { } r) ShiftLines[i].Rating.Color = RatingColor(r);
        }
        if (Ratings != null) Ratings.Text = SlipText.Ratings(slip.Player, Texts.Slip);
        if (Nitro != null) Nitro.Text = SlipText.Nitro(slip.Player, Texts.Slip);
        if (BestShift != null) BestShift.Text = slip.BestShift is { } rpm ? MathF.Round(rpm).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " rpm" : "";
        if (BestShiftCaption != null) BestShiftCaption.Enabled = slip.BestShift.HasValue;
    }

    public static Color RatingColor(ShiftRating r) => r switch
    {
        ShiftRating.Perfect => Color.FromHex("#2FBF71"),
        ShiftRating.Good => Color.FromHex("#9BD14B"),
        ShiftRating.Early => Color.FromHex("#F2C316"),
        _ => Color.FromHex("#E5484D"),
    };
}
