using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>Project switches and links, loaded from the resource "ProjectSettings".</summary>
[Serializable]
public sealed class ProjectSettings
{
    public const string RESOURCE_PATH = "ProjectSettings";

    private static ProjectSettings? _instance;

    public bool DevBuild;
    public bool ClearSaves;
    public bool SkipTutorial;

    /// <summary>A new game runs the tutorial (off: every game starts as one past its tutorial).</summary>
    public bool TutorialForNewGames;

    /// <summary>Buying the court in a game with the tutorial runs the court guide.</summary>
    public bool CourtGuide;
    public int ReturnWindowOfflineTime; // not read
    public string Host = "";
    public int InternetCheckConnectionDelay; // not read
    public string TermsLink = "";
    public string PrivacyLink = "";
    public string AppStoreLink = ""; // not read
    public string GooglePlayLink = "";

    // Advertising build settings: the ad-unit ids (16 lower-case hexadecimal digits) and the SDK key
    // (86 letters, digits, '-' or '_'). The shipped values are placeholders; they are never logged.
    public string AdRewardedUnitId = "";
    public string AdInterstitialUnitId = "";
    public string AdBannerUnitId = "";
    public string AdSdkKey = "";

    /// <summary>The settings from the game's resources, loaded on first use.</summary>
    public static ProjectSettings Instance => _instance ??= Load(ResourceStore.Default);

    public static ProjectSettings Load(ResourceStore store)
    {
        var s = store.Load(RESOURCE_PATH, BalanceJson.Reader<ProjectSettings>());
        s.Host ??= "";
        s.TermsLink ??= "";
        s.PrivacyLink ??= "";
        s.AppStoreLink ??= "";
        s.GooglePlayLink ??= "";
        s.AdRewardedUnitId ??= "";
        s.AdInterstitialUnitId ??= "";
        s.AdBannerUnitId ??= "";
        s.AdSdkKey ??= "";
        return s;
    }

    /// <summary>Replaces the cached instance (tests, tools); null forgets it.</summary>
    public static void SetInstance(ProjectSettings? instance) => _instance = instance;
}
