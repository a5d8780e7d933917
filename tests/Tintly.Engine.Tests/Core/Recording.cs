using System.Collections;

namespace Tintly.Engine.Tests.Core;

/// <summary>A headless backend that writes down when input is polled and when the window is shown.</summary>
sealed class RecordingBackend(List<string> log) : IBackend
{
    readonly HeadlessBackend inner = new();

    public bool IsHeadless => true;
    public double Now => inner.Now;
    public double NextFrameDelta() => inner.NextFrameDelta();
    public void PollInput(InputFrame into) { log.Add("input"); inner.PollInput(into); }
    public void Present(IReadOnlyList<Camera> windowCameras) { log.Add("present"); inner.Present(windowCameras); }
    public bool CloseRequested => false;
    public IAudioDevice Audio => inner.Audio;
    public byte[]? Screenshot() => null;
    public void Dispose() => inner.Dispose();
}

/// <summary>A renderer that notes every time a compositor asks it what to draw.</summary>
sealed class RecordingRenderer : Renderer
{
    public List<string>? Log;
    public override bool TryGetQuad(out DrawQuad quad)
    {
        Log?.Add("composite");
        quad = default;
        return false;
    }
}

/// <summary>Writes its lifecycle calls and named messages into a shared list.</summary>
class Probe : Component
{
    public List<string> Log = new();
    public string Label = "";

    void Add(string what) => Log.Add(Label.Length == 0 ? what : Label + ":" + what);

    public override void Awake() => Add("awake");
    public override void OnEnable() => Add("enable");
    public override void Start() => Add("start");
    public override void Update() => Add("update");
    public override void OnDisable() => Add("disable");
    public override void OnDestroy() => Add("destroy");

    public void Delayed() => Add("invoke");
    public void Native(string arg) => Add("native " + arg);

    public IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            Add("tick");
        }
    }
}
