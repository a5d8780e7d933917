namespace Tintly.Localization;

/// <summary>Text numbers the code names (docs/texts.md lists every number).</summary>
public static class TextNumbers
{
    public const int LoaderTagline = 0, LoaderContinue = 1, LoaderLoading = 2;
    public const int LibraryTitle = 3, TabLibrary = 4, TabMyWorks = 5, TabInspiration = 6;
    public const int MyWorksTitle = 11, InspirationTitle = 14, ShareTitle = 28, LanguageTitle = 35;
    public const int SettingsTitle = 36, TutorialTitle = 46, ResetTitle = 54, ResetBody = 55;
    public const int Rate1Title = 58, Rate2Title = 62, Rate2Body = 63, LowMemoryTitle = 66, LowMemoryBody = 67;
    public const int CreditsTitle = 69, MoreGamesTitle = 74;
    public const int ComingSoon = 79, ComingSoonBody = 84;
    /// <summary>Cross-promotion box label when the app is installed / not installed.</summary>
    public const int CrossPromoInstalled = 48, CrossPromoNotInstalled = 80;
    public const int BannerCallToAction = 85;
    public const int AppName = 88;
    /// <summary>Cross-promotion entry i: title FirstCrossPromoTitle + i, body FirstCrossPromoBody + i.</summary>
    public const int FirstCrossPromoTitle = 89, FirstCrossPromoBody = 98;
    public const int NewRateTitle = 107, NewRateBody = 108;
    /// <summary>Parental gate: title, instruction, the words for 0 to 9 from FirstDigitWord, the note after a wrong answer.</summary>
    public const int GateTitle = 111, GateInstruction = 112, FirstDigitWord = 113, GateWrong = 123;
    /// <summary>The toast when a picture could not be saved (a full or read-only disk).</summary>
    public const int PictureNotSaved = 124;
    /// <summary>The preview of an own page: title, text, and its buttons' labels.</summary>
    public const int OwnPageTitle = 125, OwnPageBody = 126, OwnPageUse = 127, OwnPageFewer = 128, OwnPageMore = 129;
    /// <summary>Toasts for a file brought in that is refused.</summary>
    public const int OwnPageNotAPicture = 130, OwnPageTooBig = 131;
    /// <summary>The question before an own page is removed: title and text.</summary>
    public const int OwnPageRemove = 132, OwnPageRemoveBody = 133;
    /// <summary>`tintly add` of a file that is not there.</summary>
    public const int OwnPageNotFound = 134;
    /// <summary>Toasts of a copy saved to the desktop's pictures folder: where it went (the path follows), or that it could not be.</summary>
    public const int PictureSavedHere = 135, PictureNotSavedToPictures = 136;
    /// <summary>No room for another own page.</summary>
    public const int OwnPagesFull = 137;
    /// <summary>The button that brings in a picture through the desktop's file chooser, and the chooser's filter name.</summary>
    public const int AddMyPicture = 138, PicturesFilter = 139;
    /// <summary>The print button and the toasts saying where the page went.</summary>
    public const int Print = 140, PrintSent = 141, PrintSavedHere = 142, PrintFailed = 143;
    /// <summary>No file chooser on this desktop.</summary>
    public const int NoFileChooser = 144;
    public const int Count = 145;
}
