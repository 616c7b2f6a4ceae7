/*
 * Each test starts the program with a set of arguments and an environment, waits for it to end,
 * and judges it by its exit code and by what it wrote to the output and error streams. Code 0 is
 * for help, 2 for a start that was refused or found no display, and 3 for a data folder already in
 * use. Since 2 covers several causes, those tests also match the message to tell which step
 * stopped the run. Files left in the data folder serve as further evidence.
 */
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>
/// How the program starts, or refuses to, from the command line: bad options, unusable data folders,
/// a second copy, no display. None of these needs a window.
/// </summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so no run sees files left
    /// by another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only a path: nothing creates the folder here, so a test that must put something in it first
    /// makes it itself.
    /// </summary>
    string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Each message is just the beginning of the expected line, so a row can stop before the rest
    /// of the wording. Height 10 parses as a number but lies under the minimum of 240, and time 2
    /// lies past the upper end of 0 to 1.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--bogus"], "Unknown option '--bogus'." },
        { ["--width"], "--width needs a value." },
        { ["--width", "wide"], "--width needs a whole number" },
        { ["--height", "10"], "--height needs a whole number of at least 240" },
        { ["--data-dir", ""], "--data-dir needs a folder, not an empty value." },
        { ["--data-dir", "  "], "--data-dir needs a folder, not an empty value." },
        { ["--ads", "cheap"], "--ads takes house or offline" },
        { ["--time-of-day", "2"], "--time-of-day needs a number from 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gets_one_line_and_exit_code_2(string[] args, string message)
    {
        var r = ProgramRun.Run(args, ProgramRun.NoDisplay);
        Assert.Equal(2, r.ExitCode);
        // Single fails on no line as well as on two, so a stack trace or a second complaint would
        // break the test.
        var line = Assert.Single(r.ErrLines);
        Assert.StartsWith(message, line);
        Assert.EndsWith("(--help lists the options)", line);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var r = ProgramRun.Run(["--help"], ProgramRun.NoDisplay);
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("Usage: Lintas [options]", r.Out.TrimStart());
        foreach (var option in new[] { "--data-dir", "--scene", "--width", "--help", "Exit codes" }) Assert.Contains(option, r.Out);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_is_refused_with_exit_code_2()
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // Three ways to be unusable: the path is a file, its parent is a file, or it lies under
        // /proc, where the system refuses new folders.
        foreach (var (dir, reason) in new[] { (file, "it is a file, not a folder"), (Path.Combine(file, "below"), ""), ("/proc/lintas-cannot-be", "") })
        {
            var r = ProgramRun.Run(["--data-dir", dir], ProgramRun.NoDisplay);
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(r.ErrLines);
            Assert.StartsWith($"The data folder '{dir}' cannot be used: ", line);
            Assert.Contains(reason, line);
            // .NET begins each stack trace frame this way, so an exception that escaped would show
            // up here.
            Assert.DoesNotContain("   at ", r.Err);
        }
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_known_ones_and_exit_code_2()
    {
        var r = ProgramRun.Run(["--data-dir", Data, "--scene", "Nowhere"], ProgramRun.NoDisplay);
        Assert.Equal(2, r.ExitCode);
        // Other error lines may appear beside this one; just one may name the scene.
        var line = Assert.Single(r.ErrLines, l => l.Contains("Nowhere"));
        Assert.Contains("There is no scene 'Nowhere'; the scenes are: Menu, Play,", line);
    }

    [Theory]
    [InlineData(null, "No display: DISPLAY is not set")]
    [InlineData(":187", "The display ':187' cannot be reached.")]
    public void Without_a_display_the_program_says_so_and_exits_2_instead_of_crashing(string? display, string reason)
    {
        // WAYLAND_DISPLAY is null in both rows, so DISPLAY alone decides which reason is given.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = ProgramRun.Run(["--data-dir", Data], env);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrLines, l => l.Contains("window"));
        Assert.StartsWith("[error] The window could not be opened. " + reason, line);
        // The player's store is untouched by the failed start: still whole.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "settings.json")));
    }

    [Fact]
    public void A_second_process_on_a_data_folder_in_use_says_so_and_exits_3()
    {
        Directory.CreateDirectory(Data);
        // The test holds the lock itself until the block ends, which makes the started program the
        // second user.
        using (var held = DataFolderLock.TryAcquire(Data, out _, out string? failure))
        {
            Assert.True(held is not null, failure);
            var r = ProgramRun.Run(["--data-dir", Data], ProgramRun.NoDisplay);
            Assert.Equal(3, r.ExitCode);
            var line = Assert.Single(r.ErrLines);
            Assert.Equal($"Another copy of Lintas is already using the data folder '{Data}'. Close it first, or start this one with --data-dir and another folder.", line);
            Assert.False(File.Exists(Path.Combine(Data, "settings.json")), "the second copy must not touch the store");
        }
        // Let go: the next start passes the lock and stops only for want of a display.
        var after = ProgramRun.Run(["--data-dir", Data], ProgramRun.NoDisplay);
        // Code 2 instead of 3 shows that disposing the lock freed the folder.
        Assert.Equal(2, after.ExitCode);
        Assert.Contains("The window could not be opened.", after.Err);
    }

    [Fact]
    public void Lines_logged_while_loading_reach_the_console_and_the_rotated_log_file()
    {
        Directory.CreateDirectory(Data);
        // The JSON breaks off after a key, so it cannot be parsed, yet the run still gets as far
        // as the window.
        File.WriteAllText(Path.Combine(Data, "config.json"), "{ \"consentHost\": ");
        var first = ProgramRun.Run(["--data-dir", Data], ProgramRun.NoDisplay);
        Assert.Contains(first.ErrLines, l => l.StartsWith("[error] Configuration file") && l.Contains("ignored"));
        string log = Path.Combine(Data, "lintas.log");
        Assert.Contains("Configuration file", File.ReadAllText(log));
        Assert.Contains("The window could not be opened.", File.ReadAllText(log));

        // With the broken file gone, the second run has nothing to report about it, so that text
        // can only come from the first run's log, now under the .1 name.
        File.Delete(Path.Combine(Data, "config.json"));
        ProgramRun.Run(["--data-dir", Data], ProgramRun.NoDisplay);
        Assert.DoesNotContain("Configuration file", File.ReadAllText(log));
        Assert.Contains("Configuration file", File.ReadAllText(log + ".1"));
    }
}
