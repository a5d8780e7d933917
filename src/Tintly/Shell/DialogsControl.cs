using System.Collections;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Shell;

/// <summary>
/// Shows at most one dialog at a time over the screens, by index; blocks the screens' scroll views while
/// one is open and keeps <see cref="dialogActive"/>. Asks the native side once per run about low memory.
/// </summary>
public sealed class DialogsControl : Component
{
    /// <summary>A dialog is open: the screens' back key and the canvas do nothing.</summary>
    public static bool dialogActive;

    /// <summary>The dialogs by index; every entry must be present.</summary>
    public List<SceneObject> dialogs = new();
    /// <summary>The screens' scroll views; an entry may be empty.</summary>
    public List<ScrollView?> rectScrol = new();
    /// <summary>The last dialog opened that counts as a place to return to.</summary>
    public int lastOpened;

    public const int Settings = 1, Tutorial = 2, ResetConfirmation = 3, RateQuestion = 4, RateSecondStep = 5, MoreGames = 6, LowMemory = 7, OwnPage = 8, RemovePage = 9;

    public override void Start()
    {
        StartRoutine("DialogsSetUp");
        if (!Prefs.HasKey(StoredKeys.CheckMemory))
        {
            StoredKeys.SetFlag(StoredKeys.CheckMemory);
            Communication._instanca?.CheckAvailableMem();
        }
    }

    IEnumerator DialogsSetUp()
    {
        yield return Wait.Seconds(0.2f);
        dialogActive = false;
    }

    public void EnableDialog(int arg)
    {
        foreach (var d in dialogs) d.SetActive(false);
        foreach (var s in rectScrol) if (s != null) s.Enabled = false;
        if (arg < 2 || arg > 7) lastOpened = arg;
        dialogs[arg].SetActive(true);
        Communication._instanca?.TurnOffBanner();
    }

    public void EnableLastDialog()
    {
        foreach (var d in dialogs) d.SetActive(false);
        dialogs[lastOpened].SetActive(true);
        Communication._instanca?.TurnOffBanner();
    }

    public void TurnOffAllDialogs()
    {
        foreach (var d in dialogs) d.SetActive(false);
        foreach (var s in rectScrol) if (s != null) s.Enabled = true;
    }

    /// <summary>Callback from the native side: memory is short.</summary>
    public void LowMemoryDialog(string arg)
    {
        _ = arg;
        EnableDialog(LowMemory);
    }
}
