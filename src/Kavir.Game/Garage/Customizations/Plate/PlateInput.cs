namespace Kavir.Game.Garage.Customizations;

/// <summary>What a typed plate reads as: the text part, one space, the number part.</summary>
public static class PlateInput
{
    /// <summary>True for at least three characters holding a space that splits them into exactly two parts (the
    /// number part may be empty when the one space is the last character).</summary>
    public static bool TrySplit(string? input, out string text, out string number)
    {
        text = number = "";
        if (input == null || input.Length < 3 || !input.Contains(' ')) return false;
        var parts = input.Split(' ');
        if (parts.Length != 2) return false;
        (text, number) = (parts[0], parts[1]);
        return true;
    }
}
