using System.Collections;
using System.Globalization;
using System.Xml;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Platform;

/// <summary>
/// The bridge to the native side, both ways, and the app's start: lives for the whole run on the
/// object "Communication" of the loader scene. Other code reaches it through <see cref="_instanca"/>
/// and sends nothing when that is empty.
/// </summary>
public sealed class Communication : Component
{
    // ---- run state (one copy for the whole run) ----

    public static Communication? _instanca;

    // the texts tell the native side the language they show through this bridge
    static Communication() => Localization.xmlParser.LanguageShown = () => _instanca?.AktivanJezikIgre();
    /// <summary>A full-screen advert is over the app: no touch button reacts, back asks to close it.</summary>
    public static bool Chartboost;
    /// <summary>Tall screen: width / height below 0.56.</summary>
    public static bool SamsungS9;
    public static bool HasVideoAds;
    public static bool HasInternet;
    /// <summary>Screen height below 900 pixels: the 512-pixel picture set is used.</summary>
    public static bool smallScreen;
    public static int numOfImages = 20;
    public static int numOfCrossPromoImages = 9;
    /// <summary>Remembered vertical scroll position of the library, 1 = top.</summary>
    public static float verScrollPoz = 1f;
    /// <summary>Default display order: entry i is the picture shown at place i.</summary>
    /// <summary>The packaged pictures' order; the family's own pages follow it.</summary>
    public static readonly int[] PackagedOrder = [2, 3, 1, 0, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19];
    public static int[] imagesArrangeArray = [.. PackagedOrder];
    public static string melodyName = "Crayon Garden";
    public static string authorName = "Tintly developers";
    public static string ccName = "CC BY 4.0";
    public static string authorLink = "https://tintly.example/music";
    public static string ccLink = "https://creativecommons.org/licenses/by/4.0/";
    public static bool ukljuciCredits = true;
    /// <summary>Text number of the app's own name.</summary>
    public static int appNameUXml = 88;
    public static string adUnitID = "tintly-desktop-native";

    /// <summary>Host handles held right now; every call releases what it took, also when it fails.</summary>
    public static int OpenHostHandles { get; private set; }

    /// <summary>Shapes Arabic reminder texts before they go to the host, as the texts on screen are.</summary>
    public static Func<string, string> ArabicShaper { get; set; } = Localization.ArabicShaper.Shape;

    // ---- scene references ----

    /// <summary>The whole loader; hidden until the native side answers the start message.</summary>
    public SceneObject? loader;
    public SceneObject? loaderFrame, loaderBar;
    /// <summary>The continue button ("GoButton").</summary>
    public SceneObject? loaderButton;
    public bool clickedOnContinue;
    /// <summary>The full-screen native advert; the main scene waits while it is up.</summary>
    public SceneObject? nativeInterstitial;
    public bool skipNative;
    public int[] notifArrayValue = [0, 1, 2, 3, 4];
    public List<int> notifArrayList = new();
    public bool pauza;

    public List<CrossPromo> crossPromoList => CrossPromoApps.crossPromoList;

    static readonly Random NotifRandom = new();

    public override void Awake()
    {
        _instanca = this;
        Chartboost = HasVideoAds = HasInternet = false;
        MissingNotifDocs.Clear();
    }

    public override void OnDestroy()
    {
        if (_instanca == this) _instanca = null;
    }

    public override void Start()
    {
        DontDestroyOnLoad(SceneObject);
        Prefs.DeleteKey(StoredKeys.OncePerSession);
        pauza = true;
        Screen.SleepTimeout = -1;
        SamsungS9 = (float)Screen.Width / Screen.Height < 0.56f;
        Log.Debug("Samsung s9: " + SamsungS9);
        Prefs.DeleteKey(StoredKeys.ShareVisits);
        Prefs.DeleteKey(StoredKeys.CheckMemory);
        smallScreen = Screen.Height < 900;
        Log.Debug(smallScreen ? "Small Screen" : "Large Screen");
        CallEclipse("PokrenutMotorZaPaljenjeIgre", "sss");
        CheckInstalledGames();
        LogFlurryEvent("UpaljenIgra");
        StartRoutine("CheckVideoOnStartApp");
        CancelAllNotif();
        StartRoutine("UcitajScenu");
    }

    static void DontDestroyOnLoad(SceneObject o) => SceneObject.DontDestroyOnLoad(o);

    // ---- the channel ----

    /// <summary>Calls a native-side method with one text argument. A failing call propagates, after the handles are released.</summary>
    public void CallEclipse(string imeFunkcije, string parametar) => CallHost(imeFunkcije, parametar);

    static void CallHost(string method, params string[] arguments)
    {
        var host = NativeBridge.Host;
        if (host == null) { Log.Debug("No native side for " + method); return; }
        // the activity and its class: two handles, held only for the call
        OpenHostHandles += 2;
        try { host.Call(method, arguments); }
        finally { OpenHostHandles -= 2; }
    }

    // ---- outgoing messages ----

    public void CancelAllNotif() => CallEclipse("CancelAllNotif", "sss");
    public void CheckVideoAds() => CallEclipse("CheckVideoAds", "sss");
    public void CheckAvailableMem() => CallEclipse("ProverSlobodnuMemoriju", "sss");
    public void InterstitialAds(string placement) => CallEclipse("Reklame", placement);
    public void TurnOnBanner() => CallEclipse("PrikaziBaner", "sss");
    public void TurnOffBanner() => CallEclipse("SkloniBaner", "sss");
    public void TurnOffChartboost() => CallEclipse("SkloniChartboost", "sss");
    public void LogFlurryEvent(string eventName) => CallEclipse("LogujFlurryDogadjaj", eventName);
    /// <summary>A second analytics hook; it sends nothing.</summary>
    public void LogAppsFlyerEvent(string eventName) { _ = eventName; }
    public void AktivanJezikIgre() => CallEclipse("PodesiAktivanJezikIgre", StoredKeys.Language);

    /// <summary>Asks for the rating page; rated is stored when the native side answers that it opened (<see cref="RateGameOpened"/>).</summary>
    public void RateGame() => CallEclipse("RateGame", "sss");

    public void PrivacyPolicy() => CallEclipse("PrivacyPolicy", "sss");
    /// <summary>Asks for the like page; liked is stored when the native side answers that it opened (<see cref="FacebookLikeOpened"/>).</summary>
    public void FacebookLikeGeneral() => CallEclipse("FacebookLikeGeneral", "sss");
    public void MoreGames() => CallEclipse("MoreGames", "sss");
    public void FaceImageShare(string path) => CallEclipse("FaceImageShare", path);
    public void TwitterImageShare(string path) => CallEclipse("TwitterImageShare", path);
    public void InstagramImageShare(string path) => CallEclipse("InstagramImageShare", path);
    public void VKImageShare(string path) => CallEclipse("VKImageShare", path);
    public void PinterestImageShare(string path) => CallEclipse("PinterestImageShare", path);
    public void SaveImage(string path) => CallEclipse("SaveImage", path);
    public void DefaultImageShare(string path) => CallEclipse("DefaultImageShare", path);

    /// <summary>Starts a new run of the internet checks; runs that are still going keep going.</summary>
    public void CheckInternetConnection() => StartRoutine(CheckNet());

    public void CheckInstalledGames() => CrossPromoApps.CheckInstalledGames();
    public bool IsAppInstalled(string bundleID) => CrossPromoApps.IsAppInstalled(bundleID);
    public void OpenExtern(string bundleID) => CrossPromoApps.OpenExtern(bundleID);

    // ---- reminders ----

    public void ScheudleNotif()
    {
        notifArrayList.Clear();
        notifArrayList.AddRange(notifArrayValue);
        NotifAfterOneDay();
        NotifAfterSevenDays();
        NotifAfterOneMonth();
    }

    public void NotifAfterOneDay() => ScheduleOne(101, 86400);
    public void NotifAfterSevenDays() => ScheduleOne(103, 604800);
    public void NotifAfterOneMonth() => ScheduleOne(102, 2592000);

    void ScheduleOne(int id, int seconds)
    {
        if (notifArrayList.Count == 0) return;
        var root = NotificationRoot();
        if (root == null) return;
        int pick = NotifRandom.Next(notifArrayList.Count);
        int number = notifArrayList[pick];
        notifArrayList.RemoveAt(pick);
        if (number >= root.ChildNodes.Count) { Log.Debug("NotifLok nema teksta " + number); return; }
        var text = root.ChildNodes[number]!.InnerText;
        if (StoredKeys.Language == Languages.Arabic) text = ArabicShaper(text);
        Log.Debug("ZakazujeNotif: " + text + " za: " + seconds.ToString(CultureInfo.InvariantCulture));
        CallHost("ScheudleNotif", text, id.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reminder documents found missing in this run; each is logged once, not at every pause.</summary>
    static readonly HashSet<string> MissingNotifDocs = new(StringComparer.Ordinal);

    static XmlNode? NotificationRoot()
    {
        var language = StoredKeys.Language;
        var text = NotifText(language, out bool newlyMissing);
        if (text != null) return TextDocument.Root(text, "NotifLok/" + language);
        string? english = null;
        bool englishNewlyMissing = false;
        if (language != StoredKeys.DefaultLanguage) english = NotifText(StoredKeys.DefaultLanguage, out englishNewlyMissing);
        // said once a run, as it is: the English texts go out in its place, or nothing does
        if (english != null)
        {
            if (newlyMissing) Log.Debug($"Nema asseta NotifLok/{language}; the reminders are scheduled with the English texts (NotifLok/{StoredKeys.DefaultLanguage})");
            return TextDocument.Root(english, "NotifLok/" + StoredKeys.DefaultLanguage);
        }
        if (newlyMissing || englishNewlyMissing)
            Log.Debug(language == StoredKeys.DefaultLanguage
                ? $"Nema asseta NotifLok/{language}; no reminders are scheduled"
                : $"Nema asseta NotifLok/{language} nor NotifLok/{StoredKeys.DefaultLanguage}; no reminders are scheduled");
        return null;
    }

    static string? NotifText(string language, out bool newlyMissing)
    {
        newlyMissing = false;
        var path = "NotifLok/" + language;
        var where = Path.Combine(Assets.Root, path);
        if (MissingNotifDocs.Contains(where)) return null;
        if (Assets.Exists(path)) return Assets.LoadText(path);
        MissingNotifDocs.Add(where);
        newlyMissing = true;
        return null;
    }

    // ---- callbacks from the native side ----

    public void StartGame(string arg)
    {
        if (!Prefs.HasKey(StoredKeys.ChosenLanguage)) Prefs.SetString(StoredKeys.ChosenLanguage, arg);
        loader?.SetActive(true);
        CheckInternetConnection();
    }

    /// <summary>
    /// Callback: a grown-up passed the parental gate and the rating page was opened. Only then is the app
    /// rated: a cancelled gate keeps the rate buttons and the rate question.
    /// </summary>
    public void RateGameOpened(string arg)
    {
        _ = arg;
        StoredKeys.SetFlag(StoredKeys.RatePromptDone);
        StoredKeys.SetFlag(StoredKeys.Rated);
    }

    /// <summary>Callback: the like page was opened past the parental gate; the like button goes.</summary>
    public void FacebookLikeOpened(string arg)
    {
        _ = arg;
        StoredKeys.SetFlag(StoredKeys.FaceLikeGeneral);
    }

    /// <summary>The loading bar is full.</summary>
    public void CheckAdMobAds() => AdsCheked("");

    public void AdsCheked(string arg)
    {
        _ = arg;
        Prefs.SetInt(StoredKeys.Sessions, Prefs.GetInt(StoredKeys.Sessions, 0) + 1);
        loaderBar?.SetActive(false);
        loaderFrame?.SetActive(false);
        loaderButton?.SetActive(true);
    }

    public void CheckedInternet(string arg)
    {
        HasInternet = arg == "ima";
        Log.Debug(HasInternet ? " IMA INTERNET " : " NEMA INTERNET ");
    }

    public void VideoAdsChecked(string arg) => HasVideoAds = arg == "ima";

    public void Prikazan_Chartboost(string arg) => Chartboost = arg != "nije";

    public void SkipNativeAD(string arg) { _ = arg; skipNative = true; }

    public bool NativeInterstitialLoaded() =>
        nativeAdManager.adtitle.Length > 0 && nativeAdManager.adCalltoAction.Length > 0
        && nativeAdManager.adDescription.Length > 0 && nativeAdManager.hasNativeAdLoaded;

    public void CallNativeInterstitial(string arg)
    {
        _ = arg;
        if (NativeInterstitialLoaded() && !skipNative && nativeInterstitial != null)
        {
            TurnOffBanner();
            HideOurBanner("");
            nativeInterstitial.SetActive(true);
        }
        else Log.Debug("Nema nikakvih reklama");
    }

    public void ShowOurBanner(string arg) { _ = arg; SceneObject.Find("Banner")?.SendMessage("ShowBanner"); }
    public void HideOurBanner(string arg) { _ = arg; SceneObject.Find("Banner")?.SendMessage("TurnOffOurBanner"); }

    public void TurnOffSound(string arg) { _ = arg; AudioListener.Volume = 0f; }

    public void TurnOnSound(string arg)
    {
        _ = arg;
        if (StoredKeys.HasFlag(StoredKeys.MusicON)) AudioListener.Volume = 1f;
    }

    /// <summary>Callback: the native side asks for a toast; it comes back as the message of the same name.</summary>
    public void Toastuj(string arg)
    {
        CheckInternetConnection();
        CallEclipse("Toastuj", arg);
    }

    public void QuitFromApp(string arg)
    {
        _ = arg;
        ScheudleNotif();
        Application.Quit();
    }

    public void SetUpInstalledApps(string arg) { _ = arg; }
    public void SetUpNonInstalledApps(string arg) { _ = arg; }

    // ---- the loader ----

    /// <summary>The user continues from the loader (its button or the back key).</summary>
    public void LoadScene()
    {
        loaderBar?.SetActive(false);
        loaderFrame?.SetActive(false);
        loaderButton?.SetActive(false);
        if (!Prefs.HasKey(StoredKeys.FirstTimeInGame))
        {
            StoredKeys.SetFlag(StoredKeys.FirstTimeInGame);
            StoredKeys.SetFlag(StoredKeys.MusicON);
        }
        loader?.SetActive(false);
        InterstitialAds("Enter");
        Invoke(nameof(ClickedOnContinue), 0.1f);
    }

    public void ClickedOnContinue() => clickedOnContinue = true;

    IEnumerator UcitajScenu()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(Scenes.SceneMap.Main);
        op.AllowSceneActivation = false;
        Log.Debug("Pro :" + op.Progress.ToString(CultureInfo.InvariantCulture));
        while (!op.IsDone)
        {
            if (op.Progress < 0.9f) { yield return null; continue; }
            while (!clickedOnContinue) yield return null;
            while (nativeInterstitial != null && nativeInterstitial.ActiveInHierarchy) yield return null;
            op.AllowSceneActivation = true;
            yield return null;
        }
    }

    static readonly float[] VideoCheckGaps = [1, 1, 2, 4, 1, 2];
    static readonly float[] NetCheckGaps = [2, 1, 2, 5, 3];

    IEnumerator CheckVideoOnStartApp()
    {
        yield return Wait.Seconds(3);
        CheckVideoAds();
        foreach (var gap in VideoCheckGaps)
        {
            yield return Wait.Seconds(gap);
            CheckVideoAds();
        }
    }

    IEnumerator CheckNet()
    {
        yield return Wait.Seconds(1);
        CallEclipse("CheckInternetConnection", "ssss");
        foreach (var gap in NetCheckGaps)
        {
            yield return Wait.Seconds(gap);
            CallEclipse("CheckInternetConnection", "ssss");
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!pauza) return;
        if (paused) ScheudleNotif();
        else
        {
            CheckInternetConnection();
            CancelAllNotif();
            CheckInstalledGames();
        }
    }
}
