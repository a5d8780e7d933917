using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>
/// The app's ray-cast gate: every touch button, canvas and sticker hit test goes through it, so while
/// a full-screen advert or the parental gate covers the app nothing under it reacts. The full-screen
/// native advert, the house interstitial and the gate cast with the engine's Physics themselves.
/// </summary>
public static class RayGate
{
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        if (NativeSide.ExitGate.Blocking)
        {
            Engine.Physics.Raycast(ray, out hitInfo, maxDistance, layerMask);
            return false;
        }
        if (Platform.Communication.Chartboost)
        {
            Log.Debug("blokiran klik zbog chartboost");
            Engine.Physics.Raycast(ray, out hitInfo, maxDistance, layerMask);
            return false;
        }
        return Engine.Physics.Raycast(ray, out hitInfo, maxDistance, layerMask);
    }
}
