/*
 * Checks how CommandLine.Parse turns an argument array into a result with Ok, Error, Help and
 * Options. The tests hand the arguments straight to the parser, so no window or game is started.
 * Accepted input is judged by the values in Options. Rejected input must leave Options null and
 * give the whole error text word for word, so rewording a message in the parser means changing its
 * row here.
 */
using Dashblade.Desktop;
using Dashblade.Game.Launch;

namespace Dashblade.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option()
    {
        var r = CommandLine.Parse(new[]
        {
            "--level", "10", "--seed", "42", "--data-dir", "/tmp/d", "--cloud-dir", "/tmp/c", "--autoplay",
            "--seconds", "2.5", "--screenshot", "/tmp/s.png", "--summary", "--fullscreen",
        });
        // The parser's own error is passed as the failure message, so a refused option names
        // itself in the test output.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(10, o.Level);
        Assert.Equal(42, o.Seed);
        // SeedGiven is checked apart from Seed because the number alone cannot tell a typed seed
        // from a default.
        Assert.True(o.SeedGiven);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/c", o.CloudDir);
        Assert.True(o.Autoplay && o.Summary && o.Fullscreen);
        Assert.Equal(2.5f, o.Seconds);
        // Frames and seconds exclude each other, so giving a duration must leave the frame count
        // null.
        Assert.Null(o.Frames);
        Assert.Equal("/tmp/s.png", o.Screenshot);
    }

    [Fact]
    public void No_arguments_start_at_the_menu_with_defaults()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        Assert.Null(r.Options!.Level);
        Assert.False(r.Options.SeedGiven);
        Assert.False(r.Help);
    }

    [Fact]
    public void Help_is_asked_for()
    {
        var r = CommandLine.Parse(new[] { "--help" });
        Assert.True(r.Ok);
        Assert.True(r.Help);
    }

    /// <summary>
    /// The expected message comes first because params takes the rest of the row. A value option at
    /// the end of the line, or followed by another option as in --frames --summary, counts as
    /// having no value. Levels 0 and 11 lie just outside the two ends of the range.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'level'", "level")]
    [InlineData("--level needs a number from 1 to 10, not 'x'", "--level", "x")]
    [InlineData("--level needs a number from 1 to 10", "--level")]
    [InlineData("--level 0 is outside 1 to 10", "--level", "0")]
    [InlineData("--level 11 is outside 1 to 10", "--level", "11")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a number of frames", "--frames", "--summary")]
    [InlineData("--seconds needs a number above 0, not 'NaN'", "--seconds", "NaN")]
    [InlineData("give --frames or --seconds, not both", "--frames", "5", "--seconds", "1")]
    [InlineData("give --windowed or --fullscreen, not both", "--windowed", "--fullscreen")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--level is given more than once", "--level", "1", "--level", "2")]
    [InlineData("--services needs offline or stand-in, not 'phone'", "--services", "phone")]
    [InlineData("--services needs offline or stand-in", "--services")]
    public void Bad_arguments_say_what_is_wrong(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Equal(message, r.Error);
    }

    /// <summary>
    /// The first row passes no arguments at all, so it pins the defaults: offline services and no
    /// verbose output.
    /// </summary>
    [Theory]
    [InlineData(ServiceProfile.Offline, false)]
    [InlineData(ServiceProfile.Offline, true, "--verbose", "--services", "offline")]
    [InlineData(ServiceProfile.StandIn, false, "--services", "stand-in")]
    public void A_desktop_run_is_offline_unless_the_stand_ins_are_asked_for(ServiceProfile services, bool verbose, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(services, r.Options!.Services);
        Assert.Equal(verbose, r.Options.Verbose);
    }
}
