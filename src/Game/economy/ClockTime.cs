namespace Terrarium;

/// <summary>
/// Times of day written "H:M:S" (hours 0 to 23, minutes and seconds 0 to 59, one or two ASCII digits
/// each), read as the time since midnight. The one reader for the web time and the daily timers:
/// <c>TimeSpan.Parse</c> reads "24:00:00" as 24 days and takes the culture's digits, so it is not used.
/// </summary>
public static class ClockTime
{
    public static bool TryRead(string? text, out TimeSpan time)
    {
        time = default;
        if (text is null) return false;
        var span = text.AsSpan();
        int first = span.IndexOf(':');
        if (first < 0) return false;
        var rest = span[(first + 1)..];
        int second = rest.IndexOf(':');
        if (second < 0) return false;
        if (!Piece(span[..first], 23, out int h) || !Piece(rest[..second], 59, out int m) || !Piece(rest[(second + 1)..], 59, out int s))
            return false;
        time = new TimeSpan(h, m, s);
        return true;
    }

    /// <summary>The time of day, or null when the text is not one.</summary>
    public static TimeSpan? Read(string? text) => TryRead(text, out var time) ? time : null;

    static bool Piece(ReadOnlySpan<char> digits, int max, out int value)
    {
        value = 0;
        if (digits.Length is < 1 or > 2) return false;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return value <= max;
    }
}
