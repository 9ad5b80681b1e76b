namespace Kavir.Game.Core;

/// <summary>How the social lists' replies are read: records split by the literal "&lt;br&gt;" (empty pieces kept),
/// each record's fields by "*".</summary>
public static class ListReply
{
    public static string[] Records(string reply) => (reply ?? "").Split("<br>");
}
