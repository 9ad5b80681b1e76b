namespace Kavir.Contract;

/// <summary>
/// The race's own requests, beside the prize booking: the ticket a race is opened with and the run sent at its
/// finish. A ticket's reply is "id;seed" (decimal); a run's reply is "OK" or a message, then a new line and the
/// server's slip.
/// </summary>
public static class RaceRoutes
{
    /// <summary>Opens a race ticket for the car and levels the player races with, before "Start Game".</summary>
    public const string Ticket = "/race/ticket";
    /// <summary>The run of a ticket's race: its inputs and the slip the game computed.</summary>
    public const string Run = "/race/run";
}

/// <summary>The race requests' form fields (the player is <see cref="FieldNames.UserId"/>).</summary>
public static class RaceFields
{
    /// <summary>The car's index in the catalogue.</summary>
    public const string Car = "car";
    /// <summary>The four upgrade levels "turbo,engine,nitro,weight".</summary>
    public const string Levels = "levels";
    /// <summary>The ticket's id.</summary>
    public const string Ticket = "ticket";
    /// <summary>The player's inputs, "step" + letter (u, d, n, o), comma-separated.</summary>
    public const string Inputs = "inputs";
    /// <summary>The slip the game computed, in the race slip's text.</summary>
    public const string Slip = "slip";
}

/// <summary>The race requests as the game sends them, fields in order.</summary>
public static class RaceRequests
{
    /// <summary>Opens a ticket: the car's catalogue index and its levels "turbo,engine,nitro,weight".</summary>
    public static GameRequest Ticket(string endpoint, string userId, int car, string levels, CarLook? look = null) =>
        GameRequests.Form(endpoint, WithLook(look, (FieldNames.UserId, userId), (RaceFields.Car, car.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (RaceFields.Levels, levels)));

    /// <summary>A ticket's fields, with the raced car's look after them when there is one.</summary>
    public static (string Name, string Value)[] WithLook(CarLook? look, params (string Name, string Value)[] fields) =>
        look is null ? fields : [.. fields, (GhostFields.Look, look.Format())];

    /// <summary>A ticket's run: its inputs' text and the slip's text.</summary>
    public static GameRequest Run(string endpoint, string userId, long ticket, string inputs, string slip) =>
        GameRequests.Form(endpoint, (FieldNames.UserId, userId), (RaceFields.Ticket, ticket.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (RaceFields.Inputs, inputs), (RaceFields.Slip, slip));
}

/// <summary>Reads the race requests' replies.</summary>
public static class RaceReplies
{
    /// <summary>A ticket reply "id;seed"; false when the text is not one (the server refused with a message).</summary>
    public static bool TryParseTicket(string? text, out long id, out ulong seed)
    {
        id = 0; seed = 0;
        var parts = (text ?? "").Trim().Split(';');
        return parts.Length == 2
            && long.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id) && id > 0
            && ulong.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out seed);
    }

    /// <summary>A run reply: its first line (the word or message) and the server's slip text after it (empty when none).</summary>
    public static (string Message, string Slip) SplitRun(string? text)
    {
        var s = (text ?? "").Replace("\r", "");
        int nl = s.IndexOf('\n');
        return nl < 0 ? (s.Trim(), "") : (s[..nl].Trim(), s[(nl + 1)..].Trim());
    }
}
