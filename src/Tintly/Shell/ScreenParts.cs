using Tintly.Engine;
using Tintly.Localization;

namespace Tintly.Shell;

/// <summary>What a screen or dialog builder of the main scene gets: the roots, cameras, managers, sounds and the text table.</summary>
public sealed record ScreenParts(SceneObject ScreensRoot, SceneObject DialogsRoot, Camera ScreensCamera, Camera DialogCamera,
    ScreensControl Screens, DialogsControl Dialogs, xmlParser Texts, SoundControl Sounds);
