using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>The sound player on "Sounds": effects and loops by sound number, gated by "MusicON".</summary>
public sealed class SoundControl : Component
{
    public void PustiZvuk(int number) { _ = number; }
    public void PustiLoop(int number) { _ = number; }
    public void ZaustaviLoop(int number) { _ = number; }
}
