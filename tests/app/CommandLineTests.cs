/*
 * Pins down how CommandLine.Parse turns arguments into settings or into a reason for refusing
 * them, how Program.Main reports a refusal, and where the default data folder lies. Parse yields
 * one of two outcomes: a result with a null error, or a null result with the error text. The tests
 * of Main and of the data folder change state that belongs to the whole process, so they put it
 * back in a finally block.
 */
using Gatehouse.App;

namespace Gatehouse.App.Tests;

/// <summary>
/// Console.Error and the environment are shared by the process, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row gives only the telling part of the message, since the check is for containment. NaN
    /// has a row of its own because it parses as a float and compares false with everything, so a
    /// plain "not above zero" comparison would let it through. In "--scene --headless" the second
    /// option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "x" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "--fixed-dt")]
    [InlineData(new[] { "--window", "800" }, "--window")]
    [InlineData(new[] { "--window", "10x10" }, "--window")]
    [InlineData(new[] { "--level", "11" }, "--level")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene")]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "stray" }, "unexpected argument stray")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--novice" }, "--novice is a way of autoplay")]
    [InlineData(new[] { "--campaign" }, "--campaign is a way to autoplay; it needs --autoplay")]
    [InlineData(new[] { "--autoplay", "--campaign", "--unlock" }, "cannot be used with --unlock")]
    [InlineData(new[] { "--autoplay", "--level", "1", "--campaign" }, "cannot be used with --level")]
    [InlineData(new[] { "--autoplay", "--campaign", "--scene", "GUI" }, "cannot be used with --scene")]
    public void BadArguments_AreRefusedWithTheReason(string[] args, string reason)
    {
        var cli = CommandLine.Parse(args, out var error);
        Assert.Null(cli);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The first two rows echo an argument of 100,000 characters or more, yet the whole message
    /// must stay under 120. In the third, the escape character becomes the four visible characters
    /// \x1B and the bell becomes \x07, while the printable "[31m" between them stays as it is.
    /// </summary>
    [Theory]
    [InlineData("--", 100_000, "unknown option --")]
    [InlineData("", 100_000, "unexpected argument ")]
    [InlineData("--\u001b[31m\u0007", 3, "unknown option --\\x1B[31m\\x07")]
    public void EchoedArguments_AreCutToOneLine_AndShowControlCharactersEscaped(string start, int padding, string shown)
    {
        var cli = CommandLine.Parse([start + new string('x', padding)], out var error);
        Assert.Null(cli);
        Assert.StartsWith(shown, error);
        Assert.True(error!.Length < 120, $"{error.Length} characters");
        // A raw escape character would be acted on by the terminal instead of shown.
        Assert.DoesNotContain('\u001b', error);
    }

    /// <summary>
    /// The seed of -7 shows that a value may begin with a dash. Unlock and level are accepted
    /// beside autoplay here because campaign is absent, and novice because autoplay is present.
    /// </summary>
    [Fact]
    public void GoodArguments_AreRead()
    {
        var cli = CommandLine.Parse(["--headless", "--frames", "120", "--scene", "GUI", "--seed", "-7", "--fixed-dt", "0.02", "--window", "800x600", "--level", "6", "--unlock", "--autoplay", "--novice", "--timeout", "90"], out var error);
        Assert.Null(error);
        Assert.NotNull(cli);
        Assert.Equal((true, 120, "GUI", -7, 0.02f, true, 800, 600, 6, true, true, true, 90f),
            (cli.Headless, cli.Frames, cli.Scene, cli.Seed, cli.FixedDt, cli.FixedDtGiven, cli.WindowWidth, cli.WindowHeight, cli.Level, cli.Unlock, cli.Autoplay, cli.Novice, cli.Timeout));
    }

    // Ten missions get ten missions' time unless the run says otherwise, in either order.
    [Theory]
    [InlineData(new[] { "--campaign", "--autoplay" }, 6000f)]
    [InlineData(new[] { "--autoplay", "--campaign", "--timeout", "90" }, 90f)]
    [InlineData(new[] { "--timeout", "90", "--autoplay", "--campaign" }, 90f)]
    [InlineData(new[] { "--autoplay" }, 600f)]
    public void Campaign_TimeoutDefaultsToTenMissions(string[] args, float timeout)
    {
        // A single autoplay gets 600 s, so ten missions get 10 x 600 = 6000. The row with the
        // timeout first shows that a later --campaign must not overwrite a time already given.
        var cli = CommandLine.Parse(args, out var error);
        Assert.True(cli is not null, error);
        Assert.Equal(timeout, cli.Timeout);
        Assert.Equal(args.Contains("--campaign"), cli.Campaign);
    }

    /// <summary>
    /// Runs the real entry point, so exit code, reason and usage text are checked together. The
    /// error writer is restored even if the exit code is wrong, because that assertion sits inside
    /// the try.
    /// </summary>
    [Fact]
    public void Main_ExitsTwoWithUsage_OnBadOption()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--frames", "x"])); }
        finally { Console.SetError(old); }
        Assert.Contains("--frames needs a whole number above 0, got \"x\"", err.ToString());
        Assert.Contains("usage: gatehouse", err.ToString());
    }

    [Fact]
    public void DataDir_FollowsXdg()
    {
        // The old value may be null. Setting a variable to null removes it, so the finally block
        // restores the unset state as well, and the second half of the test reaches the fallback
        // below the home folder in the same way.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/gatehouse", CommandLine.DefaultDataDir());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "gatehouse"), CommandLine.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
