using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>Touch buttons on the component's own layer: its rays reach no other component's buttons.</summary>
public abstract class OwnLayerButtons : TouchButtonComponent
{
    protected override bool Cast(Ray ray, out RaycastHit hit) => RayGate.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);
}
