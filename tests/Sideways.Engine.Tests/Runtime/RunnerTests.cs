/*
 * Runs the whole program through Runner.Run with scripted input and checks the exit code, the
 * report, the trace, the saved preferences and the log. The types at the top fill a small scene
 * with a car, two wheels and a Keeper whose methods the scripts call. Run writes the script into
 * the test's own folder, builds and parses a command line, and starts the runner with a headless
 * or a fake window backend. Headless frames last a sixtieth of a second, so script times turn into
 * frame numbers: 0.5 s is frame 30. Exit code 0 means a normal end, 1 an unexpected error and 2 a
 * refused start.
 */
using System.Numerics;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Runtime;

// A stand-in for the game's car controller: the report lists this type's public fields.
public sealed class TestCar : Behaviour
{
    /// <summary>
    /// Rises by one in each tick with W held, so the value counts the frames in which the key was
    /// seen down.
    /// </summary>
    public float Mph;
    public int Gear = 2;
    public bool Handbrake;
    public string Label = "not a number";
    /// <summary>
    /// JSON has no NaN, so the report must write this field as null.
    /// </summary>
    public float Unset = float.NaN;

    protected internal override void OnTick() => Mph = Input.GetKey(Key.W) ? Mph + 1f : Mph;
}

/// <summary>
/// Tells the report which object is the player and where its speed comes from. Speed casts without
/// a check, so it must be given the component that Controller returned.
/// </summary>
public sealed class TestCarProbe : IPlayerProbe
{
    public SceneObject? FindPlayer() => SceneObject.FindWithTag("Player");
    public Component? Controller(SceneObject player) => player.GetComponent<TestCar>();
    public float Speed(Component controller) => ((TestCar)controller).Mph;
}

public sealed class TestWheel : Component, IWheelReport
{
    /// <summary>
    /// The one value that differs between wheels, so tests can tell them apart and check their
    /// order.
    /// </summary>
    public float Slip;
    public bool Grounded => true;
    public float ForwardSlip => 0.1f;
    public float SidewaysSlip => Slip;
    public float Force => 3000f;
    public string? GroundColliderName => "Road";
}

/// <summary>
/// Target of the scripts' call lines. Its methods leave their mark in the preferences, where a test
/// can read it from the report or the saved file after the run.
/// </summary>
public sealed class Keeper : Behaviour
{
    public void SetLevel(int level) => Services.Prefs.SetInt("Level", level);
    public void Rename(string name) => Services.Prefs.SetString("Name", name);
    /// <summary>
    /// The exception must end up in the log under the script's line number without ending the run.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("broken");
    public void Quit() => Services.App.Quit();
    /// <summary>
    /// Static because the scene builds its Keeper during the run, out of the test's reach. Null
    /// means that Look was not called.
    /// </summary>
    public static bool? PresentedSeen;
    public void Look() => PresentedSeen = RenderWorld.Presented;

    /// <summary>
    /// An iterator's body does not run until it is stepped, so a count in Laps shows that the
    /// sequence was really started.
    /// </summary>
    public System.Collections.IEnumerator Lap()
    {
        Services.Prefs.SetInt("Laps", Services.Prefs.GetInt("Laps") + 1);
        yield break;
    }

    private System.Collections.IEnumerator Secret()
    {
        Services.Prefs.SetInt("Secret", 1);
        yield break;
    }

    // Referenced so the private sequence is not flagged as unused; only the script must not reach it.
    internal System.Collections.IEnumerator SecretForTests() => Secret();
}

public sealed class RunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no saved
    /// preferences or folder lock pass between tests.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sideways-runner-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what the runner prints about a refused start.
    /// </summary>
    private readonly StringWriter errors = new();

    public RunnerTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Report.Probe = new TestCarProbe();
        Directory.CreateDirectory(dir);
        SceneManager.Register("RunnerFirst", BuildScene);
        SceneManager.Register("RunnerSecond", scene =>
        {
            BuildScene(scene);
            new SceneObject("Only In Second");
        });
    }

    public void Dispose()
    {
        EngineState.Reset();
        // These settings are static and would otherwise carry over into the next test's run.
        Runner.EscapeQuits = true;
        Runner.BeforeFirstScene = null;
        Report.Probe = null;
        Directory.Delete(dir, recursive: true);
    }

    private static void BuildScene(Engine.Scene scene)
    {
        var canvas = Canvas.Create();
        var buttonObject = new SceneObject("Start Button", canvas.Transform);
        // The scripted pointer presses at 150, 80, so the rectangle must keep covering that point.
        buttonObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 50), new Vector2(100, 60));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        // Counts instead of setting a flag, so the report tells one click from two.
        button.Clicked += () => Services.Prefs.SetInt("Clicks", Services.Prefs.GetInt("Clicks") + 1);
        new SceneObject("Level Keeper").AddComponent<Keeper>();

        var car = new SceneObject("Car") { Tag = "Player" };
        car.Transform.Position = new Vector3(1, 2, 3);
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        car.AddComponent<TestCar>();
        var body = new SceneObject("Body", car.Transform);
        // One wheel hangs below Body and the other directly below the car, so the report has to
        // search deeper than the car's own children.
        new SceneObject("WheelFL", body.Transform).AddComponent<TestWheel>().Slip = 0.25f;
        new SceneObject("WheelFR", car.Transform).AddComponent<TestWheel>().Slip = 0.5f;
    }

    /// <summary>
    /// Runs the program once and returns its exit code. The preferences folder stays between calls
    /// within a test, so a test can place files there first or run twice.
    /// </summary>
    private int Run(string script, string extra = "", BackendFactory? backend = null)
    {
        File.WriteAllText(Path.Combine(dir, "in.txt"), script);
        // The extra options come last and a repeated option replaces the earlier one, so '--scene
        // Nowhere' overrides RunnerFirst. The line is split at spaces, so no value in it may hold
        // one.
        string args = $"--headless --scene RunnerFirst --input {dir}/in.txt --report {dir}/out.json --trace {dir}/trace.csv --prefs-dir {dir}/prefs {extra}";
        Assert.True(CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var options, out var error), error);
        // A given backend is used although the arguments still say --headless; its HasWindow then
        // decides whether the run counts as windowed.
        return Runner.Run(options, "RunnerFirst", backend ?? Headless, errors);
    }

    private static IPlatformBackend? Headless(out string? error) { error = null; return new HeadlessBackend(); }

    private JsonElement ReadReport() => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "out.json"))).RootElement;

    [Fact]
    public void A_headless_run_tells_the_scene_nobody_sees_it_and_presents_again_when_it_ends()
    {
        // Clears what an earlier run in this process may have left.
        Keeper.PresentedSeen = null;
        Assert.Equal(0, Run("0.1 call Level Keeper Keeper.Look\n", "--frames 20"));
        // Null fails this check too, so a call that never arrived does not pass as false.
        Assert.False(Keeper.PresentedSeen);
        // Later runs and tests in this process draw as usual.
        Assert.True(RenderWorld.Presented);
    }

    [Fact]
    public void A_scripted_run_drives_keys_buttons_calls_and_scene_loads_into_the_report()
    {
        int code = Run("""
            # hold W for 30 frames
            0.1 key-down W
            0.6 key-up W
            0.2 click Start Button
            0.3 call Level Keeper Keeper.SetLevel 3
            0.3 call Level Keeper Keeper.Rename Blue.Car
            0.4 call Nobody Keeper.SetLevel 1
            0.4 call Level Keeper Keeper.Fail
            0.5 pointer-down 150 80
            0.55 pointer-up 150 80
            1.5 scene RunnerSecond
            """, "--frames 120");
        Assert.True(code == 0, errors.ToString());
        var r = ReadReport();
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, r.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal("RunnerSecond", r.GetProperty("scene").GetString());

        // One click from the script and one from the pointer (canvas y is up, the mouse's y is down).
        var prefs = r.GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("Clicks").GetInt32());
        Assert.Equal(3, prefs.GetProperty("Level").GetInt32());
        Assert.Equal("Blue.Car", prefs.GetProperty("Name").GetString());

        var log = r.GetProperty("log").EnumerateArray().Select(e => (e.GetProperty("level").GetString(), e.GetProperty("text").GetString()!)).ToList();
        Assert.Contains(log, e => e.Item1 == "error" && e.Item2.StartsWith("input script line 7: no active object named 'Nobody'"));
        Assert.Contains(log, e => e.Item1 == "error" && e.Item2.StartsWith("input script line 8: ") && e.Item2.Contains("broken"));
        Assert.Equal(JsonValueKind.Number, r.GetProperty("allocatedBytesPerFrame").ValueKind);
        // Canvas, button, keeper, car, body and two wheels make seven; the second scene adds one
        // more.
        Assert.True(r.GetProperty("liveObjects").GetInt32() >= 7);

        var player = r.GetProperty("player");
        Assert.Equal([1f, 2f, 3f], player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(90f, player.GetProperty("euler")[1].GetSingle(), 3);
        var fields = player.GetProperty("fields");
        // The scene was reloaded at 1.5 s: a fresh car that never saw W held.
        Assert.Equal(0f, fields.GetProperty("Mph").GetSingle());
        Assert.Equal(2, fields.GetProperty("Gear").GetInt32());
        Assert.False(fields.GetProperty("Handbrake").GetBoolean());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("Unset").ValueKind);
        // Only numbers and booleans are reported, so the string field must be absent, not null.
        Assert.False(fields.TryGetProperty("Label", out _));
        var wheels = player.GetProperty("wheels").EnumerateArray().ToList();
        Assert.Equal([0.25f, 0.5f], wheels.Select(w => w.GetProperty("sidewaysSlip").GetSingle()));
        Assert.True(wheels[0].GetProperty("grounded").GetBoolean());
        Assert.Equal("Road", wheels[0].GetProperty("collider").GetString());
        Assert.Equal(3000f, wheels[0].GetProperty("force").GetSingle());

        // Prefs reached the disk at exit.
        Assert.Contains("\"Level\": 3", File.ReadAllText(Path.Combine(dir, "prefs", "prefs.json")));
        Assert.Contains("input script line 7", File.ReadAllText(Path.Combine(dir, "prefs", "sideways.log")));
    }

    [Fact]
    public void The_trace_has_one_line_per_frame_with_position_speed_and_slips()
    {
        Assert.Equal(0, Run("0 key-down W", "--seconds 1"));
        var lines = File.ReadAllLines(Path.Combine(dir, "trace.csv"));
        Assert.Equal("time,x,y,z,mph,slip0,slip1,slip2,slip3", lines[0]);
        // The header and 60 frames.
        Assert.Equal(61, lines.Length);
        var last = lines[^1].Split(',');
        Assert.Equal(1f, float.Parse(last[0]), 4);
        // W is down from the first frame, so 60 ticks give 60 mph. The car has two wheels, which
        // leaves the last two of the four slip columns empty.
        Assert.Equal(["1", "2", "3", "60", "0.25", "0.5", "", ""], last[1..]);
    }

    /// <summary>
    /// Claims to have a window but takes its time and input from the headless backend, so the
    /// window rules can be tested without a display. A screenshot only writes a small file to show
    /// that it was asked for.
    /// </summary>
    private sealed class FakeWindow : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();
        public string Name => "fake window";
        public bool HasWindow => true;
        public bool CloseRequested { get; set; }
        public bool AudioReady => false;
        public float BeginFrame() => inner.BeginFrame();
        public void PollInput(InputState state) => inner.PollInput(state);
        public void Render() { }
        public void UpdateAudio() { }
        public bool SaveScreenshot(string path) { File.WriteAllText(path, "png"); return true; }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(true, true, 30)]    // the window quits on Esc
    [InlineData(true, false, 120)]  // ... unless the game takes the key
    [InlineData(false, true, 120)]  // a headless run ignores it
    public void Escape_quits_only_in_the_window_and_only_while_the_game_lets_it(bool window, bool escapeQuits, int frames)
    {
        Runner.EscapeQuits = escapeQuits;
        BackendFactory backend = window ? (out string? e) => { e = null; return new FakeWindow(); } : Headless;
        // Both lines fall due at frame 30. In the window the screenshot must still be taken in the
        // run that Escape ends.
        Assert.Equal(0, Run("0.5 key-down Escape\n0.5 screenshot " + dir + "/shot.png", "--frames 120", backend));
        Assert.Equal(frames, ReadReport().GetProperty("frames").GetInt32());
        // Headless runs cannot take screenshots: logged, and the run goes on.
        Assert.Equal(window, File.Exists(Path.Combine(dir, "shot.png")));
    }

    /// <summary>A window whose every frame lasts a quarter of a second; a screenshot writes down the clicks made so far.</summary>
    private sealed class SlowWindow : IPlatformBackend
    {
        public string Name => "slow window";
        public bool HasWindow => true;
        public bool CloseRequested => false;
        public bool AudioReady => false;
        public float BeginFrame() => 0.25f;
        public void PollInput(InputState state) => state.ScreenSize = new(Screen.Width, Screen.Height);
        public void Render() { }
        public void UpdateAudio() { }
        public bool SaveScreenshot(string path) { File.WriteAllText(path, Services.Prefs.GetInt("Clicks").ToString()); return true; }
        public void Dispose() { }
    }

    [Fact]
    public void A_slow_frame_that_reaches_a_screenshot_and_the_next_click_shows_only_what_came_before_the_screenshot()
    {
        // Frame 1 ends at 0.25 s: the first click and the first screenshot are due, and so is the second click,
        // which must wait for frame 2 or the first picture would show it.
        string script = $"0.1 click Start Button\n0.15 screenshot {dir}/a.txt\n0.2 click Start Button\n0.3 screenshot {dir}/b.txt\n";
        // Frame 1 makes the first click and takes a.txt with 1. Frame 2 ends at 0.5 s, when the
        // held click and the second screenshot are both due, so b.txt gets 2.
        Assert.Equal(0, Run(script, "--frames 3", (out string? e) => { e = null; return new SlowWindow(); }));
        Assert.Equal("1", File.ReadAllText(Path.Combine(dir, "a.txt")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(dir, "b.txt")));
    }

    [Fact]
    public void The_game_gets_the_open_store_and_the_language_option_before_the_first_scene_is_built()
    {
        // Stays null if the runner does not call the hook.
        string? seen = null;
        Runner.BeforeFirstScene = () => seen = $"{Services.App.Language} {Services.Prefs.GetInt("Level")} {SceneManager.ActiveName}";
        Directory.CreateDirectory(Path.Combine(dir, "prefs"));
        File.WriteAllText(Path.Combine(dir, "prefs", "prefs.json"), "{\"version\": 1, \"ints\": {\"Level\": 4}}");
        Assert.Equal(0, Run("", "--frames 1 --lang tr"));
        // Level 4 can only come from the file written above, and '(none)' shows that no scene was
        // active yet.
        Assert.Equal("Turkish 4 (none)", seen);
    }

    [Fact]
    public void A_quit_request_ends_the_run_and_still_saves()
    {
        Assert.Equal(0, Run("0.25 call Level Keeper Keeper.SetLevel 9\n0.5 call Level Keeper Keeper.Quit", "--frames 600"));
        // Quit comes at 0.5 s, so the run ends with frame 30 of the 600 allowed.
        Assert.Equal(30, ReadReport().GetProperty("frames").GetInt32());
        Assert.Contains("\"Level\": 9", File.ReadAllText(Path.Combine(dir, "prefs", "prefs.json")));
    }

    [Theory]
    [InlineData("0 key-down Q", "--scene Nowhere", "sideways: unknown scene 'Nowhere'")]
    [InlineData("0 dance", "", "input script line 1: unknown action 'dance'")]
    [InlineData("0 key-down Q", "", "sideways: --headless needs a bound")]
    public void Problems_found_before_the_first_frame_exit_with_2(string script, string extra, string message)
    {
        // The case about a missing bound must run without --frames. It is picked by the word in
        // its message, so another case with 'bound' in its text would lose its frame limit as
        // well.
        string bound = message.Contains("bound") ? "" : "--frames 5 ";
        Assert.Equal(2, Run(script, bound + extra));
        Assert.StartsWith(message, errors.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "out.json")));
    }

    [Fact]
    public void A_script_calls_only_the_components_own_operations_and_public_sequences()
    {
        // The first three lines name members that Keeper does not declare itself, and the fourth a
        // private sequence; all four must be refused. The last two must still work afterwards.
        int code = Run("""
            0.1 call Level Keeper Keeper.GetComponent
            0.1 call Level Keeper Keeper.Destroy
            0.1 call Level Keeper Keeper.ToString
            0.1 call Level Keeper Keeper.StartSequence Secret
            0.1 call Level Keeper Keeper.StartSequence Lap
            0.1 call Level Keeper Keeper.SetLevel 4
            """, "--frames 30");
        Assert.True(code == 0, errors.ToString());
        var r = ReadReport();
        var prefs = r.GetProperty("prefs");
        Assert.Equal(4, prefs.GetProperty("Level").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Laps").GetInt32());
        Assert.False(prefs.TryGetProperty("Secret", out _));
        var errorsLogged = r.GetProperty("log").EnumerateArray().Where(e => e.GetProperty("level").GetString() == "error").Select(e => e.GetProperty("text").GetString()!).ToList();
        // The exact count shows that Lap and SetLevel logged no error.
        Assert.Equal(4, errorsLogged.Count);
        for (int line = 1; line <= 4; line++) Assert.Contains(errorsLogged, e => e.StartsWith($"input script line {line}: Keeper has no public ", StringComparison.Ordinal));
        // The scene outlives the run, so this shows that the refused Destroy left the object in
        // place.
        Assert.True(SceneObject.Find("Level Keeper") is not null);
    }

    [Theory]
    [InlineData("--report $DIR/blocker/out.json", "sideways: cannot write the report '$DIR/blocker/out.json'")]
    [InlineData("--prefs-dir $DIR/blocker", "sideways: the save folder '$DIR/blocker' is a file, not a folder")]
    public void Paths_that_cannot_be_written_are_refused_before_the_run(string option, string message)
    {
        // A plain file where a folder is needed, so nothing can be created below it.
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        // Attribute arguments must be constants, so $DIR marks the place of the folder chosen at
        // run time.
        Assert.Equal(2, Run("0 key-down W", "--frames 5 " + option.Replace("$DIR", dir)));
        Assert.StartsWith(message.Replace("$DIR", dir), errors.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "prefs", "sideways.log")), "the run started");
        Assert.False(File.Exists(Path.Combine(dir, "out.json")));
    }

    [Fact]
    public void A_second_run_on_a_locked_save_folder_stops_with_2_and_says_so_in_the_log()
    {
        // The test itself holds the lock, as a first running program would, and lets it go at the
        // end of the block.
        using (var held = SaveFolderLock.TryTake(Path.Combine(dir, "prefs")))
        {
            Assert.NotNull(held);
            Assert.Equal(2, Run("0 key-down W", "--frames 5"));
        }
        Assert.StartsWith("sideways: Sideways is already running with this save folder", errors.ToString());
        Assert.Contains("Sideways is already running with this save folder", File.ReadAllText(Path.Combine(dir, "prefs", "sideways.log")));
        Assert.False(File.Exists(Path.Combine(dir, "prefs", "prefs.json")));
        Assert.Equal(0, Run("0 key-down W", "--frames 5")); // once it is let go
    }

    /// <summary>
    /// Works like the headless backend until the frame numbered failAt, counted from 1, where
    /// BeginFrame throws.
    /// </summary>
    private sealed class BrokenWindow(int failAt) : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();
        private int frames;
        public string Name => "broken";
        public bool HasWindow => false;
        public bool CloseRequested => false;
        public bool AudioReady => false;
        public float BeginFrame() => ++frames == failAt ? throw new InvalidOperationException("the window went away") : inner.BeginFrame();
        public void PollInput(InputState state) => inner.PollInput(state);
        public void Render() { }
        public void UpdateAudio() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void An_unexpected_error_reaches_the_log_file_and_progress_is_still_saved()
    {
        // SetLevel comes at 0.1 s, frame 6, well before the failure at frame 20, so there is
        // progress to save.
        int code = Run("0.1 call Level Keeper Keeper.SetLevel 6", "--frames 60", (out string? e) => { e = null; return new BrokenWindow(failAt: 20); });
        Assert.Equal(1, code);
        Assert.False(File.Exists(Path.Combine(dir, "out.json"))); // no empty report pretending to be one
        Assert.Contains("Sideways stopped on an unexpected error: System.InvalidOperationException: the window went away", File.ReadAllText(Path.Combine(dir, "prefs", "sideways.log")));
        Assert.Contains("\"Level\": 6", File.ReadAllText(Path.Combine(dir, "prefs", "prefs.json")));
    }

    [Fact]
    public void A_log_on_a_full_disk_does_not_change_how_the_run_ends()
    {
        // Without this device the test returns early and checks nothing.
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        Directory.CreateDirectory(Path.Combine(dir, "prefs"));
        // Writes to the log now go to the device and fail for lack of space, while the preferences
        // beside it can still be written.
        File.CreateSymbolicLink(Path.Combine(dir, "prefs", "sideways.log"), "/dev/full");
        Assert.Equal(0, Run("0.1 call Level Keeper Keeper.SetLevel 2", "--frames 30"));
        Assert.Contains("\"Level\": 2", File.ReadAllText(Path.Combine(dir, "prefs", "prefs.json")));
    }

    [Fact]
    public void A_run_that_cannot_save_shows_why_on_screen_and_keeps_the_file()
    {
        Directory.CreateDirectory(Path.Combine(dir, "prefs"));
        // Its version is one the program takes as newer than its own, so the file must come
        // through the run unchanged to the last character.
        string json = "{\"version\":3,\"ints\":{\"Cashing\":500}}";
        File.WriteAllText(Path.Combine(dir, "prefs", "prefs.json"), json);
        // The scene changes at 0.5 s of a 1 s run, which leaves half a second in which the notice
        // could be lost.
        Assert.Equal(0, Run("0.1 call Level Keeper Keeper.SetLevel 2\n0.5 scene RunnerSecond", "--frames 60"));
        Assert.Equal(json, File.ReadAllText(Path.Combine(dir, "prefs", "prefs.json")));
        // The notice outlives the scene load.
        var label = SceneObject.Find("Save Notice Text")?.GetComponent<Label>();
        Assert.NotNull(label);
        Assert.StartsWith("Progress cannot be saved: ", label.Text);
        Assert.Contains("newer version", label.Text);
        // The notice must be logged once, not repeated.
        Assert.Equal(1, ReadReport().GetProperty("log").EnumerateArray().Count(e => e.GetProperty("text").GetString()!.StartsWith("Progress cannot be saved", StringComparison.Ordinal)));
    }
}
