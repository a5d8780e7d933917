/*
 * Turns a text script into input, frame by frame. The constructor parses the text and checks
 * commands, argument counts and most number and key arguments, so many mistakes surface before any
 * input is produced. Run then walks the lines as a lazy iterator, where one yield ends one frame.
 * Fill drives it: it carries the held pointer and fingers into the new frame, advances the
 * iterator by one step, and reports the touches that result. Down, Move and Up are where steps
 * change the device state, which is kept in engine coordinates. Failures that depend on the
 * running app, such as a missing object, are thrown out of Fill.
 */
using System.Globalization;
using System.Numerics;

namespace Tintly.Engine;

/// <summary>A script line that cannot be carried out; the run stops with exit code 2.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Feeds a script to the app as input, one step after another. Script points are logical pixels
/// with the origin at the top left; the engine's origin is the bottom left.
/// </summary>
public sealed class ScriptDriver : IInputSource
{
    /// <summary>
    /// Number counts from 1 and includes blank and comment lines, so it matches a text editor.
    /// Words[0] is the command as typed; the last word may hold spaces for native and drop.
    /// </summary>
    readonly record struct Line(int Number, string Text, string[] Words);

    readonly List<Line> lines;
    /// <summary>
    /// Only the advance matters: Fill ignores the yielded value and treats the end of the sequence
    /// as the end of the script.
    /// </summary>
    readonly IEnumerator<bool> steps;
    bool finished;
    /// <summary>
    /// Chooses whether Down, Move and Up act on fingers or on the pointer; it changes only when Run
    /// reaches a touch or pointer line.
    /// </summary>
    bool touchMode;
    /// <summary>
    /// The frame being filled now. Fill replaces it before advancing the steps, so a step writes
    /// its one-frame events (presses, keys, drops) straight into the caller's frame.
    /// </summary>
    InputFrame frame = new();

    // the devices as the script left them
    bool pointerDown;
    Vector2 pointer;
    /// <summary>
    /// Position by finger id. The three finger dictionaries gain and lose their ids together; a
    /// finger stays listed for the frame that reports its end.
    /// </summary>
    readonly Dictionary<int, Vector2> fingers = new();
    readonly Dictionary<int, TouchPhase> fingerPhase = new();
    readonly Dictionary<int, Vector2> fingerPrev = new();

    /// <summary>Maps a picture coordinate (u, v in 0..1) to an engine screen point; set by the app.</summary>
    public static Func<float, float, Vector2?>? CanvasPoint { get; set; }

    public bool IsFinished => finished;
    public string Name { get; }

    /// <summary>
    /// Throws ScriptException on a malformed script. Calling Run only creates the iterator; its
    /// first line executes in the first Fill.
    /// </summary>
    public ScriptDriver(string name, string text)
    {
        Name = name;
        lines = Parse(text);
        steps = Run().GetEnumerator();
    }

    /// <summary>The longest script file read: far over any script written by hand or made by a tool.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The script in a regular file of at most <see cref="MaxFileBytes"/>; an <see cref="IOException"/> saying why not.</summary>
    public static ScriptDriver FromFile(string path) => new(path, SmallFile.ReadAllText(path, MaxFileBytes));

    /// <summary>The longest a frames, wait or drag line may run: a day of game time.</summary>
    public const float MaxSeconds = 86_400f;
    /// <summary>
    /// 86,400 seconds at 60 frames a second gives 5,184,000 frames.
    /// </summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);

    /// <summary>
    /// Allowed argument counts, not counting the command itself. Lines that move several fingers
    /// bypass this table in Parse.
    /// </summary>
    static readonly Dictionary<string, int[]> Arity = new()
    {
        ["frames"] = [1], ["wait"] = [1], ["pointer"] = [0], ["touch"] = [0],
        ["down"] = [2, 3], ["move"] = [2, 3], ["up"] = [2, 3], ["tap"] = [2], ["drag"] = [5],
        ["tapobj"] = [1], ["tapcanvas"] = [2], ["dragcanvas"] = [5], ["key"] = [1], ["keypress"] = [1],
        ["native"] = [1, 2], ["screenshot"] = [1], ["drop"] = [1], ["quit"] = [0],
    };

    /// <summary>
    /// Stops at the first bad line. Commands match in any letter case, while the words keep theirs
    /// because object names and paths need it.
    /// </summary>
    static List<Line> Parse(string text)
    {
        var result = new List<Line>();
        var all = text.Replace("\r\n", "\n").Split('\n');
        bool touch = false;
        for (int i = 0; i < all.Length; i++)
        {
            var t = all[i].Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            var words = t.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var cmd = words[0].ToLowerInvariant();
            // "native METHOD ARG" keeps the rest of the line as one argument
            if (cmd == "native" && words.Length > 3)
                words = [words[0], words[1], t[(t.IndexOf(words[1], StringComparison.Ordinal) + words[1].Length)..].Trim()];
            // "drop FILE": the file's path may hold spaces
            if (cmd == "drop" && words.Length > 2) words = [words[0], t[words[0].Length..].Trim()];
            if (!Arity.TryGetValue(cmd, out var counts))
                throw new ScriptException($"line {i + 1}: unknown command '{words[0]}': {Printable(t)}");
            // touch lines may move several fingers in one frame: X Y ID, again for each finger
            bool fingers = cmd is "down" or "move" or "up" && words.Length - 1 > 3 && (words.Length - 1) % 3 == 0;
            // "down 10 20 0 30 40 1" has six arguments, so two fingers. The local touch flag
            // follows the lines in textual order, which is also the order Run takes them, so it
            // agrees with touchMode there.
            if (fingers && !touch)
                throw new ScriptException($"line {i + 1}: several points need the touch path ('touch' first): {Printable(t)}");
            if (!fingers && !counts.Contains(words.Length - 1))
                throw new ScriptException($"line {i + 1}: wrong number of arguments for '{cmd}': {Printable(t)}");
            var line = new Line(i + 1, t, words);
            // check numbers now, so a malformed script fails before it runs
            switch (cmd)
            {
                // The parsed values in these cases are thrown away; Run parses the words again
                // when it reaches the line.
                case "frames": Frames(line, 1); break;
                case "wait": Seconds(line, 1); break;
                case "down" or "move" or "up":
                    for (int k = 1; k < words.Length; k += 3) { Num(line, k); Num(line, k + 1); if (words.Length > k + 2) Int(line, k + 2); }
                    if (fingers) CheckDistinct(line);
                    break;
                case "pointer": touch = false; break;
                case "touch": touch = true; break;
                case "tap": Num(line, 1); Num(line, 2); break;
                case "drag" or "dragcanvas": for (int k = 1; k <= 4; k++) Num(line, k); Seconds(line, 5); break;
                case "tapcanvas": Num(line, 1); Num(line, 2); break;
                case "key" or "keypress": KeyOf(line); break;
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// Ids are compared as numbers, so "1" and "01" clash. A repeated id would overwrite the first
    /// point in the fingers dictionary, and only one of the two would be reported.
    /// </summary>
    static void CheckDistinct(Line l)
    {
        var ids = new HashSet<int>();
        for (int k = 3; k < l.Words.Length; k += 3)
            if (!ids.Add(Int(l, k))) throw new ScriptException($"line {l.Number}: finger {l.Words[k]} twice in one line: {Printable(l.Text)}");
    }

    /// <summary>
    /// Invariant culture keeps the decimal sign a point on any machine. The finite check is needed
    /// because TryParse also accepts NaN and infinity.
    /// </summary>
    static float Num(Line l, int i)
    {
        if (!float.TryParse(l.Words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException($"line {l.Number}: '{l.Words[i]}' is not a number: {Printable(l.Text)}");
        return v;
    }

    static int Int(Line l, int i)
    {
        if (!int.TryParse(l.Words[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw new ScriptException($"line {l.Number}: '{l.Words[i]}' is not a count: {Printable(l.Text)}");
        return v;
    }

    static int Frames(Line l, int i)
    {
        int v = Int(l, i);
        if (v > MaxFrames) throw new ScriptException($"line {l.Number}: {v} frames is more than a day ({MaxFrames}): {Printable(l.Text)}");
        return v;
    }

    /// <summary>
    /// NaN would slip past both range comparisons, but Num has already refused it.
    /// </summary>
    static float Seconds(Line l, int i)
    {
        float v = Num(l, i);
        if (v < 0 || v > MaxSeconds) throw new ScriptException($"line {l.Number}: '{l.Words[i]}' seconds is not between 0 and a day ({MaxSeconds}): {Printable(l.Text)}");
        return v;
    }

    static Key KeyOf(Line l) => KeyNamed(l.Words[1]) ?? throw new ScriptException($"line {l.Number}: unknown key '{l.Words[1]}': {Printable(l.Text)}");

    /// <summary>The key a script names (back, ctrl+z, tab, shift+tab, the arrows, enter, space, 0-9, a-z); null for another name.</summary>
    public static Key? KeyNamed(string name) => name.ToLowerInvariant() switch
    {
        "back" or "escape" => Key.Back,
        "ctrl+z" => Key.Undo,
        "tab" => Key.Tab,
        "shift+tab" => Key.BackTab,
        "up" => Key.Up,
        "down" => Key.Down,
        "left" => Key.Left,
        "right" => Key.Right,
        "enter" => Key.Enter,
        "space" => Key.Space,
        var s when s.Length == 1 && s[0] >= 'a' && s[0] <= 'z' => Key.A + (s[0] - 'a'),
        var s when s.Length == 1 && s[0] >= '0' && s[0] <= '9' => Key.D0 + (s[0] - '0'),
        _ => null,
    };

    // a line in a message stays one readable line, however long or binary it was
    static string Printable(string s) => new(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// Flips y with the screen height at the time the step runs: at height 600, a script y of 100
    /// becomes 500.
    /// </summary>
    Vector2 ToEngine(float x, float y) => new(x, Screen.Height - y);

    /// <summary>
    /// Call once per frame: the call is what moves the script forward. Once finished, it leaves the
    /// frame as it was given.
    /// </summary>
    public void Fill(InputFrame into)
    {
        if (finished) return;
        frame = into;
        // carry the devices' state into the new frame
        foreach (var id in fingers.Keys.ToArray())
        {
            // This finger's end was reported in the previous frame, so it is forgotten before the
            // step runs, and the same id can go down again.
            if (fingerPhase[id] is TouchPhase.Ended) { fingers.Remove(id); fingerPhase.Remove(id); fingerPrev.Remove(id); continue; }
            // The default for a finger the coming step does not touch; Move and Up overwrite it.
            fingerPhase[id] = TouchPhase.Stationary;
        }
        // Set before the step so that Down, Move and Up can overwrite it.
        into.PointerPosition = pointer;
        into.PointerHeld = pointerDown;
        if (!steps.MoveNext()) finished = true;
        // Runs after the step, so touches carry this frame's positions and phases. Ordering by id
        // keeps the list stable between frames.
        foreach (var (id, pos) in fingers.OrderBy(f => f.Key))
        {
            var prev = fingerPrev.TryGetValue(id, out var p) ? p : pos;
            into.Touches.Add(new Touch(id, fingerPhase[id], pos, pos - prev));
            fingerPrev[id] = pos;
        }
    }

    /// <summary>
    /// The id counts only in touch mode. A press frame reports pressed but not held; Fill sets held
    /// from the next frame on. Setting fingerPrev makes the first touch delta zero.
    /// </summary>
    void Down(Vector2 p, int id)
    {
        if (touchMode) { fingers[id] = p; fingerPhase[id] = TouchPhase.Began; fingerPrev[id] = p; }
        else { pointer = p; pointerDown = true; frame.PointerPressed = true; frame.PointerHeld = false; frame.PointerPosition = p; }
    }

    void Move(Vector2 p, int id)
    {
        if (touchMode)
        {
            // A finger that is not down is ignored, so a stray move cannot start a touch.
            if (!fingers.ContainsKey(id)) return;
            fingers[id] = p;
            if (fingerPhase[id] != TouchPhase.Began) fingerPhase[id] = TouchPhase.Moved;
        }
        else { pointer = p; frame.PointerPosition = p; }
    }

    void Up(Vector2 p, int id)
    {
        if (touchMode)
        {
            if (!fingers.ContainsKey(id)) return;
            // The finger is only marked here and stays in the dictionary, so that Fill can still
            // report the release and its position.
            fingers[id] = p; fingerPhase[id] = TouchPhase.Ended;
        }
        else { pointer = p; pointerDown = false; frame.PointerReleased = true; frame.PointerHeld = false; frame.PointerPosition = p; }
    }

    /// <summary>
    /// Presses, moves once a frame, then releases. Half a second gives 30 moves and 33 frames in
    /// all: one for the press, one for the release and an idle one before the next line. Zero
    /// seconds still makes one move, straight to the end.
    /// </summary>
    IEnumerable<bool> Drag(Vector2 a, Vector2 b, float seconds)
    {
        Down(a, 0);
        yield return true;
        int n = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int i = 1; i <= n; i++)
        {
            // a + (b - a) t keeps a straight line straight (Lerp mixes both ends and drifts a little)
            Move(a + (b - a) * (i / (float)n), 0);
            yield return true;
        }
        Up(b, 0);
        yield return true;
        yield return true;
    }

    /// <summary>
    /// Takes four frames: press, hold, release and an idle one, so the press and release never
    /// share a frame.
    /// </summary>
    IEnumerable<bool> Tap(Vector2 p)
    {
        Down(p, 0);
        yield return true;
        yield return true;
        Up(p, 0);
        yield return true;
        yield return true;
    }

    /// <summary>
    /// Asked when the step runs, since the picture may not be shown earlier. A missing CanvasPoint
    /// and a null answer both end in the exception. The result is already an engine point and must
    /// not pass through ToEngine.
    /// </summary>
    Vector2 Canvas(Line l, int ui)
    {
        float u = Num(l, ui), v = Num(l, ui + 1);
        var p = CanvasPoint?.Invoke(u, v) ?? throw new ScriptException($"line {l.Number}: no canvas is shown: {Printable(l.Text)}");
        return p;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Finds the object when the step runs, so an earlier line may have brought it up. It aims at
    /// the box collider's centre, or the object's position without one, and returns an engine
    /// point.
    /// </summary>
    static Vector2 ObjectPoint(Line l)
    {
        var name = l.Words[1];
        var obj = SceneObject.Find(name) ?? throw new ScriptException($"line {l.Number}: no active object '{name}': {Printable(l.Text)}");
        var col = obj.GetComponent<BoxCollider>();
        var centre = col != null ? obj.TransformPoint(col.Center) : obj.Position;
        // two cameras may share a layer, each over its own part of the window: the one that shows the point
        var cams = Camera.AllCameras.Where(c => c.TargetTexture == null && c.Sees(obj)).OrderByDescending(c => c.Depth).ToList();
        // Takes the highest-depth camera whose viewport holds the point, else the highest-depth
        // one that sees the object.
        var cam = cams.FirstOrDefault(c => c.ViewportContains(Flat(c.WorldToScreenPoint(centre)))) ?? cams.FirstOrDefault()
            ?? throw new ScriptException($"line {l.Number}: no camera shows '{name}': {Printable(l.Text)}");
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Lines that do not yield (pointer, touch, screenshot, "frames 0") take no frame: the next
    /// line runs within the same Fill.
    /// </summary>
    IEnumerable<bool> Run()
    {
        foreach (var l in lines)
        {
            var w = l.Words;
            switch (w[0].ToLowerInvariant())
            {
                case "frames":
                    for (int i = Frames(l, 1); i > 0; i--) yield return true;
                    break;
                case "wait":
                {
                    float seconds = Seconds(l, 1);
                    // Both ends are fixed when the line starts. The loop yields before testing, so
                    // "wait 0" still takes a frame, and the small tolerance keeps float rounding
                    // from adding an extra one.
                    float end = Time.GameTime + seconds, realEnd = Time.RealTime + seconds;
                    // with game time stopped (an advert's pause) the wait counts real time, so it still ends
                    do yield return true; while (Time.GameTime < end - 1e-4f && !(Time.TimeScale == 0f && Time.RealTime >= realEnd - 1e-4f));
                    break;
                }
                case "pointer": touchMode = false; break;
                case "touch": touchMode = true; break;
                case "down" or "move" or "up":
                {
                    Action<Vector2, int> act = w[0].ToLowerInvariant() switch { "down" => Down, "move" => Move, _ => Up };
                    // Without an id the point belongs to finger 0. The single yield comes after
                    // the loop, so several fingers change in the same frame.
                    for (int k = 1; k < w.Length; k += 3) act(ToEngine(Num(l, k), Num(l, k + 1)), w.Length > k + 2 ? Int(l, k + 2) : 0);
                    yield return true;
                    break;
                }
                case "tap":
                    foreach (var s in Tap(ToEngine(Num(l, 1), Num(l, 2)))) yield return s;
                    break;
                case "drag":
                    foreach (var s in Drag(ToEngine(Num(l, 1), Num(l, 2)), ToEngine(Num(l, 3), Num(l, 4)), Seconds(l, 5))) yield return s;
                    break;
                case "tapobj":
                    foreach (var s in Tap(ObjectPoint(l))) yield return s;
                    break;
                case "tapcanvas":
                    foreach (var s in Tap(Canvas(l, 1))) yield return s;
                    break;
                case "dragcanvas":
                    // Both ends are mapped before the press, so the drag keeps its path even if
                    // the picture moves meanwhile.
                    foreach (var s in Drag(Canvas(l, 1), Canvas(l, 3), Seconds(l, 5))) yield return s;
                    break;
                case "key" or "keypress":
                    // Added to this frame only; the second yield gives a frame without the key
                    // before the next line.
                    frame.KeysDown.Add(KeyOf(l));
                    yield return true;
                    yield return true;
                    break;
                case "native":
                {
                    var target = "Communication";
                    var method = w[1];
                    int dot = method.IndexOf('.');
                    // "Shop.Open" goes to target Shop, method Open. Only the first dot splits, and
                    // a leading dot leaves the name whole with the default target.
                    if (dot > 0) { target = method[..dot]; method = method[(dot + 1)..]; }
                    NativeBridge.EnqueueScripted(target, method, w.Length > 2 ? w[2] : "", $"line {l.Number}: {Printable(l.Text)}");
                    yield return true;
                    break;
                }
                case "screenshot":
                {
                    var png = Engine.Current?.Backend.Screenshot()
                        ?? throw new ScriptException($"line {l.Number}: screenshots need the window (not --headless): {Printable(l.Text)}");
                    try
                    {
                        // A relative path is taken from the current directory, and missing folders
                        // are created.
                        var path = Path.GetFullPath(w[1]);
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        File.WriteAllBytes(path, png);
                        // the upload figure lets a window test see that only what changed went to the GPU
                        Log.Debug($"Screenshot {path} ({Engine.Current!.Backend.PixelsUploaded} pixels uploaded)");
                    }
                    catch (Exception e) when (e is ArgumentException || Log.IsIoFailure(e))
                    {
                        // Path and I/O failures become a script error naming the line; other
                        // exceptions pass through unchanged.
                        throw new ScriptException($"line {l.Number}: the screenshot cannot be written ({e.Message}): {Printable(l.Text)}");
                    }
                    break;
                }
                case "drop":
                    // Only the path is made absolute; whether the file exists is not checked here.
                    frame.DroppedFiles.Add(Path.GetFullPath(w[1]));
                    yield return true;
                    break;
                case "quit":
                    // Gives the app one more frame after the request, then ends the script. Lines
                    // after quit are checked by Parse but never run.
                    Application.Quit();
                    yield return true;
                    yield break;
            }
        }
    }
}
