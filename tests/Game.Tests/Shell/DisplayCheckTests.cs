/*
 * Checks that DisplayCheck.Missing returns a message naming DISPLAY on Linux when that variable is
 * unset or empty, and null otherwise.
 */
namespace Game.Tests.Shell;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, "", true)]
    [InlineData(true, ":0", false)]
    [InlineData(false, null, false)]   // other systems open their windows without an X display
    public void The_game_says_what_is_missing_before_it_opens_a_window_without_a_display(bool linux, string? display, bool missing)
    {
        // The lookup is a lambda, so cases need not alter the process environment.
        var message = DisplayCheck.Missing(name => name == "DISPLAY" ? display : null, linux);
        Assert.Equal(missing, message is not null);
        if (message is not null) Assert.Contains("DISPLAY", message);
    }
}
