/*
 * Tests the command line from two sides. Some tests hand argument arrays straight to
 * AppOptions.Parse and read the options back; the others go through Program.Main and judge the
 * exit code, the console text and the files left in a data folder. Parse answers a bad line with
 * null and a reason, a good one with options and a null error, so the tests check the error first.
 * Program.Main runs inside the test process, so tests that read its output swap the shared Console
 * writers and put them back in a finally block.
 */
using Nestbreaker.App;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_documented_option_is_understood()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--scene", "Arena", "--frames", "60", "--seconds", "2.5", "--fixed-step", "--data-dir", "/tmp/x", "--screenshot", "out.png" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal("Arena", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.True(o.FixedStep);
        Assert.Equal("/tmp/x", o.DataDir);
        // The bare name "out.png" comes back as a rooted path, so only its end can be compared:
        // the front depends on the folder the tests run in.
        Assert.EndsWith("out.png", o.Screenshot);
        Assert.True(Path.IsPathRooted(o.Screenshot));
    }

    [Fact]
    public void The_service_options_turn_the_rules_on_and_switch_advert_faults_over_the_settings_file()
    {
        var o = AppOptions.Parse(new[] { "--consent-rules", "--ads-load-error", "interstitial,app-open", "--ads-no-fill", "all", "--ads-show-error", "rewarded" }, out var error)!;
        Assert.Null(error);
        // Stands for what the settings file holds: a delay that no option mentions, which must
        // survive ApplyTo, and one fault that the options must add to.
        var file = new ServiceSettings { AnswerDelaySeconds = 2 };
        file.Faults.ShowError.Add(AdFormat.Interstitial);
        var run = o.ApplyTo(file);
        Assert.True(run.ConsentRulesApply);
        Assert.Equal(2, run.AnswerDelaySeconds);
        // The faults are sorted before comparing, so the test does not depend on the order in
        // which the collection yields them.
        Assert.Equal([AdFormat.Interstitial, AdFormat.AppOpen], run.Faults.LoadError.Order());
        // "all" stands for every AdFormat value, so a format added to the enum is expected here
        // without a change to the test.
        Assert.Equal(Enum.GetValues<AdFormat>(), run.Faults.NoFill.Order());
        // Interstitial comes from the file and Rewarded from the option: an option extends the
        // file's list and does not replace it.
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded], run.Faults.ShowError.Order());
        Assert.False(AppOptions.Parse(Array.Empty<string>(), out _)!.ApplyTo(new ServiceSettings()).ConsentRulesApply);
    }

    [Fact]
    public void A_real_run_starts_the_services_in_the_scene_it_is_given_and_records_its_events()
    {
        // The player stands among the Arena's aliens and falls within the half minute.
        // With the fixed step the half minute passes in about a second of real time; the house
        // adverts answer at once so their answers come well within it.
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Must be written before Program.Main starts, because the run takes its settings from the
        // data folder.
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{ \"answerDelaySeconds\": 0 }");
        // The level is lost during this run, yet the code is 0: without --autoplay, reaching the
        // time limit is a normal end.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--fixed-step", "--scene", "Arena", "--seconds", "30", "--data-dir", dir }));
        var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        // Matches the raw text of one line, so it also holds the log to compact JSON with no space
        // after the colon.
        Assert.Contains(events, e => e.Contains("\"event\":\"Lost_Arena\""));
        string log = File.ReadAllText(Path.Combine(dir, "nestbreaker.log"));
        Assert.Contains("House Adverts Initialization complete", log);
        Assert.Contains("Interstitial ad loaded.", log);
    }

    /// <summary>
    /// Covers missing values, values outside the known words, numbers out of range and options that
    /// exclude each other. "Easy" is refused because the words are matched by case, "," because it
    /// names no advert format, and NaN although it is a valid double. --replay goes with neither
    /// --autoplay nor --scene.
    /// </summary>
    [Theory]
    [InlineData("--ads-no-fill", "banner")]
    [InlineData("--ads-load-error")]
    [InlineData("--ads-show-error", ",")]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene")]
    [InlineData("--data-dir")]
    [InlineData("--difficulty")]
    [InlineData("--difficulty", "Easy")]
    [InlineData("--difficulty", "nightmare")]
    [InlineData("--control", "auto")]
    [InlineData("--control")]
    [InlineData("--bot", "robot")]
    [InlineData("--bot")]
    [InlineData("--profile", "pro")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "lucky")]
    [InlineData("--replay")]
    [InlineData("--replay", "visit.nbreplay", "--autoplay")]
    [InlineData("--scene", "Station", "--replay", "visit.nbreplay")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("easy", "simple", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple)]
    [InlineData("medium", "advanced", RunChoices.Difficulty.Medium, RunChoices.ControlMode.Advanced)]
    [InlineData("hard", "simple", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple)]
    public void Game_options_and_autoplay_are_understood(string difficulty, string control, RunChoices.Difficulty d, RunChoices.ControlMode c)
    {
        // The two flags stand around the options with values, so a flag that swallowed the
        // argument after it would make this line fail.
        var o = AppOptions.Parse(new[] { "--autoplay", "--difficulty", difficulty, "--control", control, "--rig" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Autoplay);
        Assert.True(o.Rig);
        Assert.Equal(d, o.Difficulty);
        Assert.Equal(c, o.Control);
    }

    [Fact]
    public void The_bot_is_the_perfect_one_unless_the_player_model_is_asked_for_with_its_profile_and_seed()
    {
        var perfect = AppOptions.Parse(["--autoplay"], out _)!;
        Assert.Equal(BotChoice.Perfect, perfect.Bot);
        var o = AppOptions.Parse(["--autoplay", "--bot", "human", "--profile", "regular", "--seed=42"], out var error)!;
        Assert.Null(error);
        // One comparison covers all three parts, which needs BotChoice to compare by value. The
        // seed is given here as --seed=42, the other values after a space.
        Assert.Equal(new BotChoice(Human: true, PlayerProfiles.Regular, 42), o.Bot);
        var byDifficulty = AppOptions.Parse(["--bot", "human"], out _)!;
        Assert.True(byDifficulty.Bot.Human);
        // Without --profile the choice stays null instead of naming a default profile, while the
        // seed does have a default, 1.
        Assert.Null(byDifficulty.Bot.Profile);
        Assert.Equal(1, byDifficulty.Bot.Seed);
    }

    /// <summary>
    /// The expected reason comes first in each row and the rest is the command line. "--nope=3" is
    /// reported without its value, and "--scene --data-dir /tmp/x" counts as a missing scene name,
    /// because an argument that starts with -- is not taken as a value.
    /// </summary>
    [Theory]
    [InlineData("--difficulty needs easy, medium or hard", "--difficulty", "insane")]
    [InlineData("unknown option \"--nope\"", "--nope")]
    [InlineData("unknown option \"--nope\"", "--nope=3")]
    [InlineData("--scene needs a scene name", "--scene", "--data-dir", "/tmp/x")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("unexpected argument \"Arena\": options start with --", "Arena")]
    public void A_usage_error_is_one_line_with_the_reason_and_the_hint_to_help_and_code_2(string reason, params string[] args)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(output);
        // The code is checked inside the try, so the real writers are restored even when the check
        // fails or Program.Main throws.
        try { Assert.Equal(2, Program.Main(args)); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
        // Compares the whole text, so a second line or a stack trace on the error stream would
        // fail too.
        Assert.Equal($"nestbreaker: {reason} (see nestbreaker --help){Environment.NewLine}", err.ToString());
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("--scene=Arena --frames=60 --data-dir=/tmp/x")]
    [InlineData("--scene Arena --frames 60 --data-dir /tmp/x")]
    public void A_value_comes_after_a_space_or_an_equals_sign(string line)
    {
        // Splitting at spaces gives three arguments for the first row and six for the second; both
        // must lead to the same options.
        var o = AppOptions.Parse(line.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal("Arena", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("a=b", AppOptions.Parse(["--scene=a=b"], out _)!.Scene); // only the first equals sign splits
    }

    [Fact]
    public void The_help_lists_every_option_once_in_its_group_with_the_scenes_folders_and_exit_codes()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--help"])); }
        finally { Console.SetOut(old); }
        string help = output.ToString();
        int playing = help.IndexOf("\nPlaying:\n", StringComparison.Ordinal);
        int tools = help.IndexOf("\nAutoplay and tools:\n", StringComparison.Ordinal);
        int hooks = help.IndexOf("\nTest hooks:\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, which breaks this chain, so it proves that all
        // three are present and in order. The help text is passed along as the failure message.
        Assert.True(playing > 0 && playing < tools && tools < hooks, help);
        foreach (var option in AppOptions.Table)
        {
            // The two spaces before and the one after keep out mentions within a sentence and
            // longer names that begin the same way.
            int at = help.IndexOf("  " + option.Name + " ", StringComparison.Ordinal);
            Assert.True(at > 0 && help.IndexOf("  " + option.Name + " ", at + 1, StringComparison.Ordinal) < 0, $"{option.Name} is not listed once");
            // A group reaches from its own heading to the next one, the last group to the end of
            // the text. An option listed under the wrong heading falls outside its range.
            int groupStart = option.In switch { AppOptions.Group.Playing => playing, AppOptions.Group.AutoplayAndTools => tools, _ => hooks };
            int groupEnd = option.In switch { AppOptions.Group.Playing => tools, AppOptions.Group.AutoplayAndTools => hooks, _ => help.Length };
            Assert.InRange(at, groupStart, groupEnd);
        }
        Assert.Contains("Scenes: ", help);
        // Searches only from "Scenes: " onwards, since a name such as Arena could also occur
        // earlier in the help.
        foreach (var scene in new[] { "Main", "Station", "Nest", "Arena", "Widgets" }) Assert.Contains(scene, help[help.IndexOf("Scenes: ", StringComparison.Ordinal)..]);
        // Written out in full because inside this namespace a plain App means the namespace
        // Nestbreaker.App.
        Assert.Contains(Nestbreaker.Engine.App.DefaultDataPath(), help);
        Assert.Contains(Nestbreaker.Engine.App.DefaultStatePath(), help);
        // The small codes are looked for at the start of an indented line, as a single digit could
        // turn up anywhere in the text.
        foreach (var code in new[] { "\n  0 ", "\n  1 ", "\n  2 ", "\n  3 ", "143", "134" }) Assert.Contains(code, help);
    }

    [Fact]
    public void A_headless_run_for_some_frames_exits_0_and_an_unknown_scene_exits_2()
    {
        // With the fixed step the half minute passes in about a second of real time; the house
        // adverts answer at once so their answers come well within it.
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{ \"answerDelaySeconds\": 0 }");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--fixed-step", "--frames", "10", "--data-dir", dir }));
        Assert.True(File.Exists(Path.Combine(dir, "nestbreaker.log")));
        // An unknown scene shares code 2 with the usage errors, although the command line itself
        // parses.
        Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", dir }));
    }
}
