namespace Kavir.Contract;

/// <summary>
/// The list replies (messages, notices, leaderboard, adverts): records split by the literal "&lt;br&gt;", each
/// record's fields by "*". The writer puts the fields as given; a field that may hold a player's text is cleaned
/// with <see cref="ListText.Clean"/> where it is taken in.
/// </summary>
public static class ListCodec
{
    public const string RecordSeparator = "<br>";
    public const char FieldSeparator = '*';

    /// <summary>One record: its fields joined by "*".</summary>
    public static string Record(params string[] fields) => string.Join(FieldSeparator, fields);

    /// <summary>The list: each item's record, joined by "&lt;br&gt;"; an empty list is the empty text.</summary>
    public static string Format<T>(IEnumerable<T> items, Func<T, string[]> fields) =>
        string.Join(RecordSeparator, items.Select(i => Record(fields(i))));

    /// <summary>The records of a reply, in order, empty pieces kept (an empty reply is one empty record).</summary>
    public static string[] Records(string? reply) => (reply ?? "").Split(RecordSeparator);

    /// <summary>The fields of one record.</summary>
    public static string[] Fields(string record) => record.Split(FieldSeparator);
}
