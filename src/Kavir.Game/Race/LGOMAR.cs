using Kavir.Game.Garage.Customizations;
using System.Collections;
using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.Platform;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The road from the garage into a race: the start button opens the search panel for 5 to 9 seconds, a draw
/// against the configured chance decides whether an opponent was found, and if so the race's ticket is asked for (a
/// refusal ends the search with the server's reason and books nothing), the race's fuel is booked and, once the
/// server confirms it, the race scene is loaded behind the loading screen.
/// </summary>
public sealed class LGOMAR : Component
{
    /// <summary>The server's message when a race's fuel was taken.</summary>
    public const string FuelTaken = ReplyTexts.FuelDecreased;
    /// <summary>Operation text of the race's fuel booking.</summary>
    public const string StartGame = BookingReasons.StartGame;

    /// <summary>Starts a race.</summary>
    public Button? GO;
    /// <summary>Cancels the search.</summary>
    public Button? CL;
    /// <summary>Name of the race scene.</summary>
    public string SN = "";
    /// <summary>Fuel cost of a race, a decimal integer.</summary>
    public string PC = "";
    /// <summary>No-opponent panel.</summary>
    public GameObject? NP2;
    /// <summary>The start-up configuration, source of the chance of finding an opponent.</summary>
    public GRDMAR? GRDMAR;
    /// <summary>Search panel.</summary>
    public GameObject? SRH;
    /// <summary>Addresses of the race ticket, the ghost search and a ticket against a ghost; no ticket is asked for
    /// here when the first is empty (the race asks for its own).</summary>
    public string TicketAddress = "";
    public string GhostFindAddress = "";
    public string GhostTicketAddress = "";

    /// <summary>Searches still in their wait, which cancel stops.</summary>
    private readonly List<Coroutine> waiting = new();

    protected override void Start()
    {
        GO?.AddListener(HBC);
        CL?.AddListener(CNL);
    }

    /// <summary>Starts a search; a second press starts a second one.</summary>
    public void HBC()
    {
        waiting.RemoveAll(c => c.IsDone || c.IsCancelled);
        waiting.Add(StartCoroutine(Search()));
    }

    /// <summary>Stops every search still in its wait and hides the search panel; a fuel booking already sent runs on.</summary>
    public void CNL()
    {
        foreach (var c in waiting) c.Cancel();
        waiting.Clear();
        SRH?.SetActive(false);
    }

    private IEnumerator Search()
    {
        SRH?.SetActive(true);
        yield return Wait.Seconds(Services.Random.Range(5, 10));

        var r = Services.Random.Value;
        float chance;
        if (GRDMAR is null)
        {
            Log.Warn("LGOMAR: پیکربندی آغاز بازی (GRDMAR) در صحنه تنظیم نشده است.");   // start-up configuration not set
            chance = 1f;
        }
        else chance = GRDMAR.R.APIO.CNS;

        if (r <= chance)
        {
            // The race's ticket first: a car or levels the server's ledger has not paid for are refused here, in the
            // server's words, before any fuel is spent.
            if (TicketAddress.Length > 0)
            {
                var tickets = RaceTickets.Of(Runtime);
                tickets.Pending = null;
                var (car, levels) = RaceTickets.Stored(Services.Preferences);
                var challenge = GhostChallenge.Of(Runtime);
                var challenged = GhostTicketAddress.Length > 0 ? challenge.Pending : null;
                var asked = RaceTickets.OpenAsync(OnlineClient.Of(this), new TicketAddresses(TicketAddress, GhostFindAddress, GhostTicketAddress),
                    RaceRules.Standard, car, levels, challenged, CarLooks.Stored(Services.Preferences, car));
                yield return Wait.For(asked);
                var answer = asked.Result;
                if (answer.Refused)
                {
                    SRH?.SetActive(false);
                    TSTMAR.In(Runtime).MT(answer.Refusal, 0);
                    yield break;
                }
                if (answer.Ticket != null)
                {
                    tickets.Pending = answer.Ticket;
                    if (answer.Ticket.Ghost != null && ReferenceEquals(answer.Ticket.Ghost, challenged)) challenge.Take();
                }
                // A failed request books as before: the race asks again once it opens, and a lost connection shows
                // the profile service's connection-error panel when the fuel booking fails too.
            }
            BookFuel();
        }
        else
        {
            SRH?.SetActive(false);
            NP2?.SetActive(true);
        }
    }

    private void BookFuel()
    {
        if (!int.TryParse(PC, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost))
        {
            Log.Warn($"LGOMAR: هزینه بنزین مسابقه عدد نیست: '{PC}'");   // the race's fuel cost is not a number
            return;
        }
        var profile = ITEMAR<DBMAR>.ITE(this);
        profile.SAF(StartGame, "-" + cost.ToString(CultureInfo.InvariantCulture), ok =>
        {
            // Any answer but the fuel taken ends the search: the race will not start from it.
            if (!ok)
            {
                RaceTickets.Of(Runtime).Pending = null;
                SRH?.SetActive(false);   // the profile service shows the refusal's reason or its connection-error panel
                return;
            }
            var message = profile.RESDT?.ME ?? "";
            if (string.Equals(message, FuelTaken, StringComparison.Ordinal)) SceneLoader.Load(Runtime, SN);
            else
            {
                RaceTickets.Of(Runtime).Pending = null;
                SRH?.SetActive(false);
                TSTMAR.In(Runtime).MT(message, 0);
            }
        });
    }
}
