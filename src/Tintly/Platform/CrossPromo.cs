using Tintly.Engine;
using Tintly.NativeSide;

namespace Tintly.Platform;

/// <summary>One of the maker's other apps, as the library boxes, the house banner and the more-games dialog show it.</summary>
public sealed class CrossPromo
{
    public string name = "";
    public int id;
    public string crossPromoAppsBundles = "";
    public int xmlIdTitle = -1;
    public int xmlIdBody = -1;
    public bool installed;
    /// <summary>Picture "CrosPromoImages/" + imageId.</summary>
    public int imageId;
    /// <summary>Icon "BannerIcons/" + icoId.</summary>
    public int icoId;
    public string urlSchemeIOS = "";
    public string linkIOS = "";
}

/// <summary>The one place that names other apps: the companion apps promoted and the social apps shared to.</summary>
public static class AppCatalog
{
    static readonly (string Name, string Bundle)[] Companions =
    [
        ("Tintly Dots", "com.tintly.dots"),
        ("Tintly Puzzles", "com.tintly.puzzles"),
        ("Tintly Piano", "com.tintly.piano"),
        ("Tintly Bakery", "com.tintly.bakery"),
        ("Tintly ABC", "com.tintly.abc"),
        ("Tintly Space", "com.tintly.space"),
        ("Tintly Garden", "com.tintly.garden"),
        ("Tintly Sea", "com.tintly.sea"),
        ("Tintly Pets", "com.tintly.pets"),
    ];

    static readonly (appList Kind, string Bundle)[] Social =
    [
        (appList.Facebook, "com.facebook.katana"),
        (appList.VK, "com.vkontakte.android"),
        (appList.Twitter, "com.twitter.android"),
        (appList.Instagram, "com.instagram.android"),
        (appList.Viber, "com.viber.Viber"),
        (appList.Line, "jp.naver.line.android"),
        (appList.Telegram, "org.telegram.desktop"),
        (appList.Telegram2, "org.telegram.messenger"),
        (appList.Telegram3, "org.telegram.plus"),
        (appList.Telegram4, "org.thunderdog.challegram"),
    ];

    /// <summary>A fresh cross-promotion list: index = id = picture = icon.</summary>
    public static List<CrossPromo> CrossPromotion() =>
        Companions.Select((c, i) => new CrossPromo
        {
            name = c.Name,
            id = i,
            crossPromoAppsBundles = c.Bundle,
            xmlIdTitle = Localization.TextNumbers.FirstCrossPromoTitle + i,
            xmlIdBody = Localization.TextNumbers.FirstCrossPromoBody + i,
            imageId = i,
            icoId = i,
        }).ToList();

    /// <summary>A fresh external-app list, one entry for every kind.</summary>
    public static List<ExternalApps> ExternalApps() =>
        Social.Select(s => new ExternalApps { appName = s.Kind, appBundle = s.Bundle }).ToList();
}

/// <summary>The cross-promotion list of the run, its install checks and the way an entry is opened.</summary>
public static class CrossPromoApps
{
    /// <summary>The cross-promotion entries; outlives scene reloads like the rest of the bridge's state.</summary>
    public static List<CrossPromo> crossPromoList { get => RunState.Current.CrossPromoList; set => RunState.Current.CrossPromoList = value; }

    static readonly NativeSettings DefaultSettings = new();

    /// <summary>The store's details page of a package is this https address followed by the package id (tintly.json).</summary>
    public static string StorePagePrefix => (Communication.AppHost?.Settings ?? DefaultSettings).StorePagePrefix;

    public static bool IsAppInstalled(string bundleID) => DesktopApps.IsAppInstalled(bundleID);

    public static void OpenExtern(string bundleID) => DesktopApps.OpenExtern(bundleID);

    /// <summary>Every entry but the last: the last keeps the flag its data gives it.</summary>
    public static void CheckInstalledGames()
    {
        for (int i = 0; i < crossPromoList.Count - 1; i++)
            crossPromoList[i].installed = IsAppInstalled(crossPromoList[i].crossPromoAppsBundles);
    }

    /// <summary>The store page address of a package, or null when the id is not a package id or the address is not https.</summary>
    public static string? StorePage(string bundleID)
    {
        if (!DesktopApps.IsValidPackageId(bundleID)) return null;
        var url = StorePagePrefix + Uri.EscapeDataString(bundleID);
        return SafeOpener.IsHttps(url) ? url : null;
    }

    public static void OpenStorePage(string bundleID)
    {
        var url = StorePage(bundleID);
        if (url == null) { Log.Debug("store page refused: " + bundleID); return; }
        Application.OpenURL(url);
    }

    /// <summary>Starts entry i when it is installed, else opens its store page; then the analytics event.</summary>
    public static void OpenEntry(int i)
    {
        if (i < 0 || i >= crossPromoList.Count) { Log.Debug("no cross-promotion entry " + i); return; }
        var bundle = crossPromoList[i].crossPromoAppsBundles;
        if (crossPromoList[i].installed) OpenExtern(bundle);
        else OpenStorePage(bundle);
        Communication._instanca?.LogFlurryEvent("OtvaraExternu: " + bundle);
    }

    /// <summary>The picture number of the entry with that id; the last matching entry wins, −1 for none.</summary>
    public static int returnImageId(int id)
    {
        int result = -1;
        foreach (var e in crossPromoList)
            if (e.id == id) result = e.imageId;
        return result;
    }
}
