/*
 * Checks when components wake, start, update, get disabled and are destroyed, and how scene
 * objects are found, messaged, copied and switched on and off. Most tests attach Probe components,
 * which append each lifecycle call to a list, then change the objects between frames and compare
 * the list with the exact order expected. Waking and enabling happen inside the call that causes
 * them, whereas Start, Update and destruction need a frame to run. The engine has to exist before
 * any scene object is made, as its world is static.
 */
namespace Tintly.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_enable_on_add_start_once_before_the_first_update()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var p = new SceneObject("p").AddComponent<Probe>();
        // No frame has run yet: Awake and OnEnable are called from within AddComponent.
        Assert.Equal(new[] { "awake", "enable" }, p.Log);
        engine.RunFrames(3);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "update" }, p.Log);

        // disabled and enabled again: no second Start
        p.Enabled = false;
        engine.RunFrame();
        p.Enabled = true;
        engine.RunFrame();
        // Skips the six entries checked above. The frame run while disabled adds nothing, and
        // enabling again brings "enable" and "update" without another "start".
        Assert.Equal(new[] { "disable", "enable", "update" }, p.Log.Skip(6));
    }

    [Fact]
    public void Start_runs_once_however_often_the_component_is_switched_before_it()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        // switched off and on before its first frame: one start
        var twice = new SceneObject("twice").AddComponent<Probe>();
        twice.Enabled = false;
        // Awake has already run when the component was added, so switching it only adds "disable"
        // and "enable" to the log.
        twice.Enabled = true;
        // off through its first frame: starts on the frame after it is switched on again
        var late = new SceneObject("late").AddComponent<Probe>();
        late.Enabled = false;
        engine.RunFrames(2);
        late.Enabled = true;
        engine.RunFrames(2);

        // Both components live through four frames. This one updates in all four, the other only
        // in the two after it was switched on, and each has its "start" right before its first
        // update.
        Assert.Equal(["awake", "enable", "disable", "enable", "start", "update", "update", "update", "update"], twice.Log);
        Assert.Equal(["awake", "enable", "disable", "enable", "start", "update", "update"], late.Log);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_it_becomes_active()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var o = new SceneObject("o");
        o.SetActive(false);
        // The object is inactive at this point, so even Awake is put off; it runs once
        // SetActive(true) is called.
        var p = o.AddComponent<Probe>();
        engine.RunFrame();
        Assert.Empty(p.Log);
        o.SetActive(true);
        engine.RunFrame();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, p.Log);
    }

    [Fact]
    public void Setting_a_parent_inactive_disables_and_reenables_the_children()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var log = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grandchild", child);
        // Both probes write into one shared list, so the order between objects can be checked too;
        // the labels tell them apart.
        root.AddComponent(new Probe { Log = log, Label = "root" });
        grandchild.AddComponent(new Probe { Log = log, Label = "grandchild" });
        engine.RunFrame();
        log.Clear();

        child.SetActive(false);
        // The middle object carries no component, so the only entry comes from the grandchild: the
        // change passes down through the whole subtree, and does so before SetActive returns.
        Assert.Equal(new[] { "grandchild:disable" }, log);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on. ActiveInHierarchy also depends on
        // the ancestors, which is why switching the child back on is enough to revive the
        // grandchild.
        Assert.True(grandchild.ActiveSelf);
        engine.RunFrame();
        Assert.Equal(new[] { "grandchild:disable", "root:update" }, log);
        log.Clear();

        child.SetActive(true);
        engine.RunFrame();
        Assert.Equal(new[] { "grandchild:enable", "root:update", "grandchild:update" }, log);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_children_too_and_once()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var log = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var p = root.AddComponent(new Probe { Log = log, Label = "root" });
        child.AddComponent(new Probe { Log = log, Label = "child" });
        engine.RunFrame();
        log.Clear();

        // Three requests that overlap: the child is also covered by its parent, and the root is
        // asked for twice. Each object must still be destroyed just once.
        SceneObject.Destroy(root);
        SceneObject.Destroy(child);
        SceneObject.Destroy(root);
        Assert.Empty(log);
        // Find stops returning the object as soon as its destruction is requested, although
        // OnDisable and OnDestroy have not been called yet.
        Assert.Null(SceneObject.Find("root"));
        engine.RunFrame();
        Assert.Equal(2, log.Count(l => l.EndsWith(":destroy")));
        Assert.Equal(1, log.Count(l => l == "child:destroy"));
        Assert.Contains("child:disable", log);
        engine.RunFrames(2);
        // Looks only at what was logged from the root's destruction on, since an update earlier in
        // that same frame would be allowed.
        Assert.DoesNotContain(log.Skip(log.IndexOf("root:destroy")), l => l.EndsWith(":update"));
        Assert.True(root.IsDestroyed);
        Assert.Null(p.GetComponent<Probe>());
    }

    [Fact]
    public void Find_sees_only_active_objects()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Null(SceneObject.Find("hidden"));
        parent.SetActive(false);
        Assert.Null(SceneObject.Find("child"));
        // FindChild searches below a given object and, unlike Find, also returns inactive ones.
        Assert.Same(child, parent.FindChild("child"));
    }

    sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Both methods are private and reached by name only, so renaming them breaks the test
        /// without a compile error.
        /// </summary>
        void Hello() => Got.Add("hello");
        void Count(int n) => Got.Add("count " + n);
    }

    [Fact]
    public void Send_message_calls_by_name_and_logs_an_unknown_one()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var lines = new List<string>();
        Log.Line += lines.Add;
        try
        {
            var r = new SceneObject("target").AddComponent<Receiver>();
            Assert.True(r.SceneObject.SendMessage("Hello"));
            // The argument is passed as text; for a method that takes an int it is converted, so
            // "7" arrives as 7.
            Assert.True(r.SceneObject.SendMessage("Count", "7"));
            Assert.False(r.SceneObject.SendMessage("NoSuchMethod", "x"));
            Assert.Equal(new[] { "hello", "count 7" }, r.Got);
            // An unknown name does not throw: SendMessage returns false and writes a log line that
            // includes the name.
            Assert.Contains(lines, l => l.Contains("NoSuchMethod"));
        }
        finally { Log.Line -= lines.Add; }
    }

    /// <summary>
    /// Has one field for each way a reference or value can be treated when copied: inside the
    /// template, outside it, a plain value, a list, an array and an excluded field.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? Inside;
        public Receiver? InsideComponent;
        public SceneObject? Outside;
        public int Number;
        public List<int> Numbers = new();
        public SceneObject[] Array = [];
        [NotCopied] public string Cache = "";
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_the_template()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var outside = new SceneObject("outside");
        var template = new SceneObject("template") { LocalPosition = new(1, 2, 0), Layer = 5, Tag = "T" };
        var child = new SceneObject("child", template) { LocalScale = new(2, 2, 1) };
        var receiver = child.AddComponent<Receiver>();
        var h = template.AddComponent<Holder>();
        h.Inside = child;
        h.InsideComponent = receiver;
        h.Outside = outside;
        h.Number = 42;
        h.Numbers.Add(1);
        // Mixes an object from inside the template with one from outside, so remapping has to be
        // decided for each element rather than for the array as a whole.
        h.Array = [child, outside];
        h.Cache = "runtime";
        // Adding the probe has already logged "awake" and "enable". The list is copied along with
        // its contents, so without clearing it the copy would begin with the template's entries.
        template.AddComponent<Probe>().Log.Clear();

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("template", 5, "T"), (copy.Name, copy.Layer, copy.Tag));
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        var copiedChild = copy.FindChild("child")!;
        Assert.NotSame(child, copiedChild);
        Assert.Equal(child.LocalScale, copiedChild.LocalScale);

        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        // References to objects or components within the template point to their counterparts in
        // the copy, while those to anything outside stay as they are.
        Assert.Same(copiedChild, ch.Inside);
        Assert.Same(copiedChild.GetComponent<Receiver>(), ch.InsideComponent);
        Assert.NotSame(receiver, ch.InsideComponent);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(42, ch.Number);
        Assert.Equal(new[] { 1 }, ch.Numbers);
        // The list has equal contents but is a separate instance, so changing one holder does not
        // affect the other.
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(new[] { copiedChild, outside }, ch.Array);
        // A NotCopied field has the value from its own initializer in the copy, not the template's
        // "runtime".
        Assert.Equal("", ch.Cache);

        // the copy is alive on its own
        Assert.Equal(new[] { "awake", "enable" }, copy.GetComponent<Probe>()!.Log);
        SceneObject.Destroy(template);
        engine.RunFrame();
        Assert.Contains("update", copy.GetComponent<Probe>()!.Log);
        // Both trees had a "child"; with the template destroyed, only the copied one can be found.
        Assert.Same(copiedChild, SceneObject.Find("child"));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_or_child_stays_asleep_until_activated()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var template = new SceneObject("template");
        template.SetActive(false);
        template.AddComponent<Probe>();
        var hiddenChild = new SceneObject("hidden", template);
        hiddenChild.SetActive(false);
        hiddenChild.AddComponent<Probe>();

        var copy = SceneObject.Instantiate(template);
        engine.RunFrame();
        // The copy takes over the template's own active flag, so instantiating an inactive
        // template wakes nothing.
        Assert.False(copy.ActiveSelf);
        Assert.Empty(copy.GetComponent<Probe>()!.Log);
        copy.SetActive(true);
        engine.RunFrame();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, copy.GetComponent<Probe>()!.Log);
        var child = copy.FindChild("hidden")!;
        // Activating the copy does not touch the child's own switch, which was copied as off, so
        // its probe stays silent.
        Assert.False(child.ActiveSelf);
        Assert.Empty(child.GetComponent<Probe>()!.Log);
    }

    /// <summary>On the back key, hides its own screen and shows the next one, as the app's screens do.</summary>
    sealed class BackHandler : Component
    {
        public SceneObject? Opens;
        public readonly List<string> Log = new();
        public override void Update()
        {
            if (!Input.GetKeyDown(Key.Back)) return;
            Log.Add(Name + " back");
            SceneObject.SetActive(false);
            // Opens the next screen in the middle of a tick, while the same key press is still in
            // force. A screen later in the tick order could answer it too if it began ticking at
            // once.
            Opens?.SetActive(true);
        }
    }

    [Theory]
    [InlineData(false)] // the opened screen comes after the one that opens it in the tick order
    [InlineData(true)]  // and before it
    public void A_key_press_is_handled_once_by_the_screen_that_was_showing(bool openedFirst)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var keys = new KeyScript();
        engine.InputSource = keys;
        var paint = new SceneObject("paint");
        var share = new SceneObject("share");
        // Components are added in this order, which sets the tick order and so decides whether the
        // opened screen would have its turn before or after the one that opens it.
        var (first, second) = openedFirst ? (paint, share) : (share, paint);
        first.AddComponent<BackHandler>();
        second.AddComponent<BackHandler>();
        var paintBack = paint.GetComponent<BackHandler>()!;
        var shareBack = share.GetComponent<BackHandler>()!;
        shareBack.Opens = paint;
        paintBack.Opens = new SceneObject("library");
        // Both screens get a frame first, so "paint" has already started when it is hidden;
        // opening it later is a second enabling, not a first start.
        engine.RunFrame();
        paint.SetActive(false);
        engine.RunFrame();

        keys.Back = true;
        engine.RunFrame();
        // Only the screen that was showing reacts. "paint" is active by the end of this frame but
        // must not have seen the press.
        Assert.Equal(new[] { "share back" }, shareBack.Log);
        Assert.Empty(paintBack.Log);
        Assert.True(paint.ActiveSelf);

        // the screen it opened ticks from the next frame on and answers the next press
        keys.Back = true;
        engine.RunFrame();
        Assert.Equal(new[] { "paint back" }, paintBack.Log);
    }

    sealed class KeyScript : IInputSource
    {
        public bool Back;
        public bool IsFinished => false;
        public void Fill(InputFrame frame)
        {
            if (Back) frame.KeysDown.Add(Key.Back);
            // Cleared once delivered, so setting Back gives a press in a single frame and must be
            // repeated for the next one.
            Back = false;
        }
    }
}
