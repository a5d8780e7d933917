/*
 * Runs small input scripts through ScriptDriver in a 540 by 960 engine and checks what a component
 * in the scene sees of them. Run builds the engine, an InputWatcher and the driver, then Finish
 * steps frames until the script is done. The watcher records its lines through the static Input
 * and Time, and the tests compare them with the expected text. Frame 1 passes before the driver is
 * attached, so a script's first line acts in frame 2. Scripts that cannot be parsed throw from the
 * ScriptDriver constructor, while lines that fail when carried out throw from RunFrame.
 */
using System.Collections;
using System.Numerics;

namespace Tintly.Engine.Tests.Scripting;

public class ScriptDriverTests
{
    /// <summary>What a component sees of the input, frame by frame, in its tick and again at the end of the frame.</summary>
    sealed class InputWatcher : Component
    {
        public readonly List<string> Seen = new();
        public readonly List<string> SeenAtEnd = new();
        public readonly List<string> Calls = new();

        /// <summary>
        /// Builds one line such as "3: held at 100,760". The pointer position is added only when a
        /// button part is present, so a frame without input gives just "3: ", the ending by which
        /// Run.Seen drops idle frames.
        /// </summary>
        static string Describe()
        {
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add("pressed");
            if (Input.GetMouseButton(0)) parts.Add("held");
            if (Input.GetMouseButtonUp(0)) parts.Add("released");
            if (parts.Count > 0) parts.Add($"at {Input.MousePosition.X},{Input.MousePosition.Y}");
            foreach (var t in Input.Touches) parts.Add($"{t.FingerId}:{t.Phase} {t.Position.X},{t.Position.Y} d{t.DeltaPosition.X},{t.DeltaPosition.Y}");
            if (Input.BackPressed) parts.Add("back");
            if (Input.GetKeyDown(Key.Undo)) parts.Add("undo");
            return $"{Time.FrameCount}: {string.Join(" ", parts)}";
        }

        /// <summary>
        /// The routine starts along with the first frame, so SeenAtEnd gets an entry for the same
        /// frames as Seen and the two lists can be compared whole.
        /// </summary>
        public override void Start() => StartRoutine(AtEnd());

        public override void Update() => Seen.Add(Describe());

        IEnumerator AtEnd()
        {
            while (true) { yield return Wait.EndOfFrame; SeenAtEnd.Add(Describe()); }
        }

        /// <summary>
        /// Nothing here calls these three methods directly: native lines and NativeBridge find them
        /// by name, so renaming one breaks the scripts that name it.
        /// </summary>
        void Hello(string arg) => Calls.Add($"{Time.FrameCount} Hello '{arg}' after {Seen.Count} ticks");
        /// <summary>
        /// Fails in two ways the tests rely on: text that is no int cannot be turned into the
        /// argument, and an int outside 0 to 2 throws from the array inside the method.
        /// </summary>
        void Pick(int index) => Calls.Add("Pick " + new[] { "a", "b", "c" }[index]);
        void Ping(string arg) => Calls.Add($"{Time.FrameCount} Ping '{arg}'");
    }

    /// <summary>A window stand-in that has a picture to give for screenshots.</summary>
    sealed class ShotBackend : IBackend
    {
        /// <summary>
        /// Supplies the clock and the audio, so frames advance just as they do in a headless run.
        /// </summary>
        readonly HeadlessBackend inner = new();
        public bool IsHeadless => false;
        public double Now => inner.Now;
        public double NextFrameDelta() => inner.NextFrameDelta();
        public void PollInput(InputFrame into) { }
        public void Present(IReadOnlyList<Camera> windowCameras) { }
        public bool CloseRequested => false;
        public IAudioDevice Audio => inner.Audio;
        /// <summary>
        /// Returns real PNG bytes, so a screenshot line gets as far as writing its file.
        /// </summary>
        public byte[]? Screenshot() => new Image(2, 2, Color32.White).EncodeToPNG();
        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// One engine with its watcher and script; disposing it disposes the engine. Tests that need to
    /// look between frames step Engine themselves instead of calling Finish.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly Engine Engine;
        public readonly InputWatcher Watcher;
        public readonly ScriptDriver Driver;
        /// <summary>
        /// Counts the frames run by Finish, not the one in the constructor, and includes the last
        /// frame, in which the driver finds nothing left to do.
        /// </summary>
        public int Frames;

        /// <summary>
        /// The order matters: scene objects are made once the engine exists, setUp adds its own
        /// before the first frame so that they start together with the watcher, and the driver
        /// comes last so that no script line is spent on that frame.
        /// </summary>
        public Run(string script, Action? setUp = null, IBackend? backend = null)
        {
            Engine = new(backend ?? new HeadlessBackend(), 540, 960);
            Watcher = new SceneObject("Communication").AddComponent<InputWatcher>();
            setUp?.Invoke();
            Engine.RunFrame(); // the watcher starts
            Driver = new ScriptDriver("test", script);
            Engine.InputSource = Driver;
        }

        public Run Finish()
        {
            while (!Driver.IsFinished)
            {
                Engine.RunFrame();
                // Keeps a script that never finishes from hanging the test run; a script meant to
                // last more than 10,000 frames would need a higher cap.
                if (++Frames > 10_000) throw new InvalidOperationException("script does not end");
            }
            return this;
        }

        /// <summary>The frames from the script's start with something to see, as "frame: what".</summary>
        public string[] Seen => Watcher.Seen.Skip(1).Where(s => !s.EndsWith(": ")).ToArray();

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Script points count y from the top and Input counts it from the bottom, so 200 becomes 960 -
    /// 200 = 760.
    /// </summary>
    [Fact]
    public void A_tap_is_a_press_then_a_release_on_a_later_frame_at_the_bottom_left_based_point()
    {
        using var run = new Run("tap 100 200").Finish();
        Assert.Equal(new[]
        {
            "2: pressed held at 100,760",
            "3: held at 100,760",
            "4: released at 100,760",
        }, run.Seen);
        // one snapshot a frame: the end of the frame sees what the tick saw
        Assert.Equal(run.Watcher.Seen, run.Watcher.SeenAtEnd);
    }

    /// <summary>
    /// Moving down the screen from 20 to 40 lowers the y that Input reports from 940 to 920, hence
    /// the delta of -20. The two closing frames have no touches and are filtered out, which shows
    /// that the ended finger is gone.
    /// </summary>
    [Fact]
    public void Touch_mode_gives_began_moved_stationary_and_ended()
    {
        using var run = new Run("touch\ndown 10 20\nmove 30 40\nframes 1\nup 30 40\nframes 2").Finish();
        Assert.Equal(new[]
        {
            "2: 0:Began 10,940 d0,0",
            "3: 0:Moved 30,920 d20,-20",
            "4: 0:Stationary 30,920 d0,0",
            "5: 0:Ended 30,920 d0,0",
        }, run.Seen);
    }

    /// <summary>
    /// The third number is the finger id. Each line takes a frame of its own, so a finger not named
    /// in a line shows as Stationary in that frame.
    /// </summary>
    [Fact]
    public void Two_fingers_are_tracked_apart()
    {
        using var run = new Run("touch\ndown 10 10 0\ndown 50 50 1\nup 10 10 0\nup 50 50 1").Finish();
        Assert.Equal(new[]
        {
            "2: 0:Began 10,950 d0,0",
            "3: 0:Stationary 10,950 d0,0 1:Began 50,910 d0,0",
            "4: 0:Ended 10,950 d0,0 1:Stationary 50,910 d0,0",
            "5: 1:Ended 50,910 d0,0",
        }, run.Seen);
    }

    /// <summary>
    /// Numbers come in groups of three, x y finger, and all the groups of a line act in one frame.
    /// </summary>
    [Fact]
    public void One_line_puts_several_fingers_down_moves_and_lifts_them_in_the_same_frame()
    {
        using var run = new Run("touch\ndown 10 10 0 50 50 1\nmove 20 10 0 40 50 1\nup 20 10 0 40 50 1").Finish();
        Assert.Equal(new[]
        {
            "2: 0:Began 10,950 d0,0 1:Began 50,910 d0,0",
            "3: 0:Moved 20,950 d10,0 1:Moved 40,910 d-10,0",
            "4: 0:Ended 20,950 d0,0 1:Ended 40,910 d0,0",
        }, run.Seen);
    }

    /// <summary>
    /// At 60 frames a second, 0.05 seconds is 3 frames, so 60 pixels are covered in steps of 20
    /// after the press, and the release follows in a frame of its own at the end point.
    /// </summary>
    [Theory]
    [InlineData("pointer", new[] { "2: pressed held at 0,960", "3: held at 20,960", "4: held at 40,960", "5: held at 60,960", "6: released at 60,960" })]
    [InlineData("touch", new[] { "2: 0:Began 0,960 d0,0", "3: 0:Moved 20,960 d20,0", "4: 0:Moved 40,960 d20,0", "5: 0:Moved 60,960 d20,0", "6: 0:Ended 60,960 d0,0" })]
    public void A_drag_moves_along_the_line_every_frame(string mode, string[] expected)
    {
        using var run = new Run($"{mode}\ndrag 0 0 60 0 0.05").Finish();
        Assert.Equal(expected, run.Seen);
    }

    [Theory]
    [InlineData("back", "back")]
    [InlineData("escape", "back")]
    [InlineData("ctrl+z", "undo")]
    public void A_key_is_down_for_one_frame(string key, string seen)
    {
        using var run = new Run($"key {key}").Finish();
        Assert.Equal(new[] { "2: " + seen }, run.Seen);
    }

    [Theory]
    [InlineData("keypress tab", Key.Tab)]
    [InlineData("keypress shift+tab", Key.BackTab)]
    [InlineData("keypress Shift+Tab", Key.BackTab)]
    [InlineData("keypress up", Key.Up)]
    [InlineData("keypress down", Key.Down)]
    [InlineData("keypress left", Key.Left)]
    [InlineData("keypress right", Key.Right)]
    [InlineData("keypress enter", Key.Enter)]
    [InlineData("keypress space", Key.Space)]
    [InlineData("keypress 0", Key.D0)]
    [InlineData("keypress 7", Key.D7)]
    [InlineData("keypress 9", Key.D9)]
    [InlineData("keypress back", Key.Back)]
    [InlineData("keypress ctrl+z", Key.Undo)]
    [InlineData("keypress q", Key.Q)]
    [InlineData("key enter", Key.Enter)]
    public void A_keypress_holds_its_key_for_the_second_frame_only(string line, Key key)
    {
        // Finish is not used, because Input has to be read after each single frame. The leading
        // "frames 1" takes the first of the three, leaving the key for the second.
        using var run = new Run("frames 1\n" + line);
        var seen = new List<Key>[3];
        for (int i = 0; i < 3; i++)
        {
            run.Engine.RunFrame();
            seen[i] = Enum.GetValues<Key>().Where(Input.GetKeyDown).ToList();
        }
        Assert.Empty(seen[0]);
        // Compares the whole list, so shift+tab must give BackTab without Tab beside it.
        Assert.Equal([key], seen[1]);
        Assert.Empty(seen[2]);
    }

    [Theory]
    [InlineData("keypress 10")]
    [InlineData("keypress shift+up")]
    [InlineData("keypress")]
    [InlineData("keypress enter space")]
    public void A_keypress_of_no_known_key_is_refused(string script)
    {
        var e = Assert.Throws<ScriptException>(() => new ScriptDriver("bad", script));
        Assert.Contains("line 1:", e.Message);
    }

    [Fact]
    public void Key_letters_reach_get_key_down()
    {
        using var run = new Run("frames 1\nkey s");
        run.Engine.RunFrames(2);
        Assert.True(Input.GetKeyDown(Key.S));
        run.Engine.RunFrame();
        Assert.False(Input.GetKeyDown(Key.S));
    }

    [Fact]
    public void Native_lines_reach_the_named_object_between_frames()
    {
        // A name without a dot goes to the Communication object, and "Other.Ping" picks the object
        // before the dot. Each line takes one frame, so the third runs in frame 4, after the
        // watcher's ticks in frames 1 to 4.
        using var run = new Run("native Hello two words\nnative Other.Ping x\nnative Hello", () =>
            new SceneObject("Other").AddComponent<InputWatcher>()).Finish();
        // delivered after the frame's tick: the watcher ticked once before the script and once in that frame
        Assert.Equal(new[] { "2 Hello 'two words' after 2 ticks", "4 Hello '' after 4 ticks" }, run.Watcher.Calls);
        Assert.Equal(new[] { "3 Ping 'x'" }, SceneObject.Find("Other")!.GetComponent<InputWatcher>()!.Calls);
    }

    [Fact]
    public void A_native_line_for_an_unknown_object_is_logged_and_ignored()
    {
        var lines = new List<string>();
        // Log.Line is static and outlives the test, so the handler is removed in the finally
        // block. Removing lines.Add works because delegates with the same target and method are
        // equal.
        Log.Line += lines.Add;
        try
        {
            using var run = new Run("native Nobody.Hello x\nnative Hello y").Finish();
            Assert.Contains(lines, l => l.Contains("Nobody"));
            // The second line still arrives, so the unknown object did not stop the script.
            Assert.Single(run.Watcher.Calls);
        }
        finally { Log.Line -= lines.Add; }
    }

    [Fact]
    public void Tapobj_taps_the_centre_of_the_objects_collider_as_its_camera_sees_it()
    {
        using var run = new Run("tapobj button", () =>
        {
            // An orthographic size of 5 is half the height, so 10 units fill 960 pixels, 96 each.
            // The collider's centre is at x 1 + 0.5 and y 2, giving 270 + 144 = 414 and 480 + 192
            // = 672.
            new SceneObject("cam") { LocalPosition = new(0, 0, -10) }.AddComponent<Camera>().OrthographicSize = 5;
            var b = new SceneObject("button") { LocalPosition = new(1, 2, 0) };
            b.AddComponent<BoxCollider>().Center = new Vector3(0.5f, 0, 0);
        }).Finish();
        // 96 pixels a unit about (270, 480)
        Assert.Equal("2: pressed held at 414,672", run.Seen[0]);
    }

    /// <summary>
    /// A wait of 0.5 seconds is 30 frames at 60 a second. A tap takes one frame more than its three
    /// visible ones, and a key line takes two, so with "frames 2" it makes 4.
    /// </summary>
    [Theory]
    [InlineData("frames 5", 5)]
    [InlineData("wait 0.5", 30)]
    [InlineData("tap 1 1", 4)]
    [InlineData("key s\nframes 2", 4)]
    [InlineData("# only a comment\n\n", 0)]
    public void Each_line_takes_its_frames(string script, int frames)
    {
        using var run = new Run(script).Finish();
        Assert.Equal(frames + 1, run.Frames); // the last frame finds the script done
    }

    /// <summary>
    /// Comments and blank lines count towards the line number. Several fingers in one line need
    /// touch mode at that point, so a later "pointer" makes them an error again; the groups must
    /// also be complete and name different fingers.
    /// </summary>
    [Theory]
    [InlineData("frames 3\nbogus 1 2", 2)]
    [InlineData("tap 10 abc", 1)]
    [InlineData("frames -1", 1)]
    [InlineData("frames 1.5", 1)]
    [InlineData("# comment\n\ntap 1", 3)]
    [InlineData("key hyper", 1)]
    [InlineData("pointer\ndrag 1 2 3 4 NaN", 2)]
    [InlineData("down 1 2 x", 1)]
    [InlineData("frames 5184001", 1)]
    [InlineData("frames 2147483648", 1)]
    [InlineData("wait 86401", 1)]
    [InlineData("wait -1", 1)]
    [InlineData("wait Infinity", 1)]
    [InlineData("frames 1\ndrag 1 2 3 4 1e9", 2)]
    [InlineData("dragcanvas 0 0 1 1 -0.5", 1)]
    [InlineData("bogus\u0000\u0007junk", 1)]
    [InlineData("down 1 2 0 3 4 1", 1)]
    [InlineData("touch\ndown 1 2 0 3 4", 2)]
    [InlineData("touch\nmove 1 2 0 3 4 0", 2)]
    [InlineData("touch\npointer\nup 1 2 0 3 4 1", 3)]
    [InlineData("touch\ndown 1 2 0 3 y 1", 2)]
    public void A_malformed_line_is_refused_naming_its_number(string script, int line)
    {
        var e = Assert.Throws<ScriptException>(() => new ScriptDriver("bad", script));
        Assert.Contains($"line {line}:", e.Message);
    }

    [Theory]
    [InlineData("frames 2\ntapobj nowhere", 2)]
    [InlineData("screenshot shot.png", 1)]
    [InlineData("frames 1\ntapcanvas 0.5 0.5", 2)]
    [InlineData("native Pick abc", 1)]
    [InlineData("frames 1\nnative Pick 2147483648", 2)]
    [InlineData("native Pick 1.5", 1)]
    [InlineData("native Pick 7", 1)]
    [InlineData("native Pick -1", 1)]
    public void A_line_that_cannot_be_carried_out_stops_the_run_naming_its_number(string script, int line)
    {
        // The constructor must succeed here: these lines parse, and they fail only when their
        // frame comes, because what they need is missing or the receiver cannot take the argument.
        using var run = new Run(script);
        var e = Assert.Throws<ScriptException>(() => run.Finish());
        Assert.Contains($"line {line}:", e.Message);
    }

    [Fact]
    public void A_callback_the_host_sends_with_an_argument_its_receiver_cannot_take_is_logged_and_dropped()
    {
        var lines = new List<string>();
        Log.Line += lines.Add;
        try
        {
            using var run = new Run("frames 2");
            // The same bad argument that stops a script when it comes from a native line is only
            // logged when the host sends it, and the next callback is still delivered.
            NativeBridge.Enqueue("Communication", "Pick", "abc");
            NativeBridge.Enqueue("Communication", "Pick", "1");
            run.Finish();
            Assert.Equal(new[] { "Pick b" }, run.Watcher.Calls);
            Assert.Contains(lines, l => l.Contains("Communication.Pick") && l.Contains("ignored"));
        }
        finally { Log.Line -= lines.Add; }
    }

    [Fact]
    public void A_wait_ends_on_real_time_while_game_time_stands_still()
    {
        using var run = new Run("wait 1");
        // Set after the first frame and put back in the finally block, since the scale is static
        // and would slow later tests. The wait should take about 60 frames plus the closing one,
        // and the range leaves one frame either side.
        Time.TimeScale = 0f;
        try { run.Finish(); }
        finally { Time.TimeScale = 1f; }
        Assert.InRange(run.Frames, 60, 62);
    }

    [Theory]
    [InlineData("/etc/passwd/x.png")]  // under a file
    [InlineData("/proc/no-such/x.png")] // where nothing may be made
    public void A_screenshot_that_cannot_be_written_stops_the_run_naming_its_line(string file)
    {
        using var run = new Run("frames 1\nscreenshot " + file, backend: new ShotBackend());
        var e = Assert.Throws<ScriptException>(() => run.Finish());
        Assert.StartsWith("line 2:", e.Message);
    }
}
