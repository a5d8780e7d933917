using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Storage;

namespace Tintly.Shell;

/// <summary>
/// Shows at most one dialog at a time over the screens, by index (the dialogs and their indices are the
/// scene map's); blocks the screens' scroll views while one is open. Asks the native side once per run
/// about low memory.
/// </summary>
public sealed class DialogsControl : Component
{
    /// <summary>The dialog manager of the scene that is showing; none between scenes.</summary>
    static DialogsControl? current;

    /// <summary>A dialog is open: the screens' back key and the canvas do nothing. Read from the dialogs themselves.</summary>
    public static bool dialogActive => current is { } dc && dc.AnyOpen;

    /// <summary>True while one of this manager's dialogs shows.</summary>
    public bool AnyOpen
    {
        get
        {
            foreach (var d in dialogs) if (d.ActiveInHierarchy) return true;
            return false;
        }
    }

    /// <summary>The dialogs by index; every entry must be present.</summary>
    public List<SceneObject> dialogs = new();
    /// <summary>The screens' scroll views; an entry may be empty.</summary>
    public List<ScrollView?> rectScrol = new();
    /// <summary>The last dialog opened that counts as a place to return to.</summary>
    public int lastOpened;

    // the indices, by the scene map's entries
    public static int Settings => SceneMap.Settings.Index;
    public static int Tutorial => SceneMap.Tutorial.Index;
    public static int ResetConfirmation => SceneMap.ResetConfirmation.Index;
    public static int RateQuestion => SceneMap.RateQuestion.Index;
    public static int RateSecondStep => SceneMap.RateSecondStep.Index;
    public static int MoreGames => SceneMap.MoreGames.Index;
    public static int LowMemory => SceneMap.LowMemory.Index;
    public static int OwnPage => SceneMap.OwnPage.Index;
    public static int RemovePage => SceneMap.RemovePage.Index;

    public override void Awake() => current = this;

    /// <summary>A new run of the app starts with no manager (one left from an engine that was thrown away counts for nothing).</summary>
    public static void ResetRunState() => current = null;

    public override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public override void Start()
    {
        if (!Prefs.HasKey(StoredKeys.CheckMemory))
        {
            StoredKeys.SetFlag(StoredKeys.CheckMemory);
            Communication._instanca?.CheckAvailableMem();
        }
    }

    public void EnableDialog(int arg)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arg);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(arg, dialogs.Count);
        foreach (var d in dialogs) d.SetActive(false);
        foreach (var s in rectScrol) if (s != null) s.Enabled = false;
        if (SceneMap.DialogReturnsHere(arg)) lastOpened = arg;
        if (Holds(arg)) dialogs[arg].SetActive(true);
        Communication._instanca?.TurnOffBanner();
    }

    /// <summary>False for an index the scene map gives no dialog: opening it shows nothing.</summary>
    static bool Holds(int index) => index >= SceneMap.DialogCount || SceneMap.BuiltDialogs.Any(s => s.Index == index);

    public void EnableLastDialog()
    {
        foreach (var d in dialogs) d.SetActive(false);
        if (Holds(lastOpened)) dialogs[lastOpened].SetActive(true);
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
