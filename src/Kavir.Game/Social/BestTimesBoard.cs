using System.Globalization;
using Kavir.Contract;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Social;

/// <summary>
/// The best-time board: a class's best verified times of the season (the first places, the player's own row and
/// its neighbours), the last closed season's board to look back at, and a challenge by a player's ID that makes
/// the next race one against their best run in the class.
/// </summary>
public sealed class BestTimesBoard : Component
{
    /// <summary>The window; shown by <see cref="Open"/> (scene).</summary>
    public GameObject? Panel;
    /// <summary>Where the rows go, and the row made for each (its labels: "Place", "Name", "Time"; scene).</summary>
    public GameObject? Rows;
    public GameObject? RowTemplate;
    /// <summary>The board's heading: the season and the class (scene).</summary>
    public Label? Heading;
    /// <summary>What the board or the challenge says (scene).</summary>
    public Label? Status;
    /// <summary>The other player's ID for a challenge (scene).</summary>
    public InputField? Target;
    /// <summary>Addresses of the board, the seasons and the challenge (scene).</summary>
    public string TimesAddress = "", SeasonsAddress = "", ChallengeAddress = "";
    /// <summary>The tint of the player's own row (scene).</summary>
    public Color OwnRow = Color.FromHex("#2F4A2F");

    /// <summary>The class shown, and the season shown (null: the current one).</summary>
    public int RaceClass { get; private set; }
    public long? Season { get; private set; }
    /// <summary>The current season's number, and the latest closed one kept (null when none), once the server said.</summary>
    public long Current { get; private set; } = -1;
    public long? LastClosed { get; private set; }
    /// <summary>The rows shown.</summary>
    public IReadOnlyList<BestTimeLine> Shown => shown;
    private List<BestTimeLine> shown = new();

    public const string HeadingFormat = "فصل {0} · کلاس {1}";
    public const string ArchiveFormat = "فصل {0} (بسته شده) · کلاس {1}";
    public const string Empty = "هنوز رکورد تأییدشده‌ای در این کلاس نیست.";
    public const string NoArchive = "هنوز فصلی بسته نشده است.";
    public const string ChallengeReady = "رقیب آماده است: مسابقه‌ی بعدی با بهترین رکورد {0} ({1} ثانیه) است.";
    public const string Loading = "در حال دریافت…";

    /// <summary>Opens the window on the class of the car the player has chosen.</summary>
    public void Open()
    {
        RaceClass = RaceClasses.Of(new ENMS(Services.Preferences).GetInt(Cars.SelectedCarKey, 0));
        Season = null;
        Panel?.SetActive(true);
        Then(OnlineClient.Of(this).SendAsync(GhostRequests.Seasons(SeasonsAddress)), outcome =>
        {
            if (!outcome.IsSuccess) return;
            var lines = outcome.Text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length > 0 && long.TryParse(lines[0].Split(';')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long current)) Current = current;
            LastClosed = lines.Length > 1 && long.TryParse(lines[1].Split(';')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long last) ? last : null;
        });
        Load();
    }

    /// <summary>Shows another class's board of the same season.</summary>
    public void ShowClass(int raceClass)
    {
        RaceClass = Math.Clamp(raceClass, 0, RaceClasses.Count - 1);
        Load();
    }

    /// <summary>Switches between the current season and the latest closed one.</summary>
    public void ToggleArchive()
    {
        if (Season is null && LastClosed is null)
        {
            Say(NoArchive);
            return;
        }
        Season = Season is null ? LastClosed : null;
        Load();
    }

    private void Load()
    {
        Say(Loading);
        var online = OnlineClient.Of(this);
        long? season = Season;
        int raceClass = RaceClass;
        Then(online.SendAsync(GhostRequests.Times(TimesAddress, online.DeviceId, raceClass, season)), outcome =>
        {
            if (season != Season || raceClass != RaceClass) return;   // another board was asked for meanwhile
            if (!outcome.IsSuccess || !BestTimeLine.TryParseBoard(outcome.Text, out long number, out var rows))
            {
                Say(outcome.Text is { Length: > 0 } t && t.Any(c => c > 0x7F) ? t : Empty);
                return;
            }
            if (Heading != null)
                Heading.Text = string.Format(CultureInfo.InvariantCulture, season is null ? HeadingFormat : ArchiveFormat, number, RaceClasses.Letters[raceClass]);
            Fill(rows);
            Say(rows.Count == 0 ? Empty : "");
        });
    }

    private void Fill(List<BestTimeLine> rows)
    {
        shown = rows;
        if (Rows is null || RowTemplate is null) return;
        foreach (var child in Rows.Transform.Children.ToList()) Runtime.Destroy(child.GameObject);
        foreach (var row in rows)
        {
            var go = Runtime.Instantiate(RowTemplate, Rows.Transform);
            go.SetActive(true);
            Set(go, "Place", row.Place.ToString(CultureInfo.InvariantCulture));
            Set(go, "Name", row.Name + (row.Reward > 0 ? "  +" + row.Reward.ToString("N0", CultureInfo.InvariantCulture) : ""));
            Set(go, "Time", (row.FinishMs / 1000.0).ToString("0.000", CultureInfo.InvariantCulture));
            if (row.Mine && go.GetComponent<Image>() is { } back) back.Color = OwnRow;
        }
    }

    private static void Set(GameObject row, string name, string text)
    {
        if (row.Transform.Find(name)?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>"Race their best": the other player's best run in this class becomes the next race's opponent.</summary>
    public void Challenge()
    {
        string target = (Target?.Text ?? "").Trim();
        if (target.Length == 0) return;
        var online = OnlineClient.Of(this);
        Then(online.SendAsync(GhostRequests.Challenge(ChallengeAddress, online.DeviceId, target, RaceClass)), outcome =>
        {
            if (outcome.IsSuccess && GhostOpponent.TryParse(outcome.Text, out var ghost))
            {
                GhostChallenge.Of(Runtime).Pending = ghost;
                Say(string.Format(CultureInfo.InvariantCulture, ChallengeReady, ghost.Name, (ghost.FinishMs / 1000.0).ToString("0.000", CultureInfo.InvariantCulture)));
            }
            else Say(outcome.Text is { Length: > 0 } t && t.Any(c => c > 0x7F) ? t.Trim() : Empty);
        });
    }

    private void Say(string text)
    {
        if (Status != null) Status.Text = text;
    }
}
