using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// Decides when ads appear. Every frame it checks the network, asks for the banners while the garage's level
/// choice is open or, in a level, while the loading screen or the pause panel is up, and runs the fuel count:
/// when it runs low the game nearly stops behind the getting-fuel panel, an interstitial follows, the tank is
/// refilled by a random amount and "Drive On" resumes the drive. Lives on "Admob" beside <see cref="AdsManager"/>.
/// </summary>
public sealed class Showing : Behaviour
{
    public const string GarageScene = "Garage";
    public const string StartScene = "Start";
    public const string EmptyScene = "Bos";
    public const string WarningText = "Fuel is running out, please wait. ";
    public const string GettingFuelText = "Getting Fuel, please wait. ";
    public const string FuelTakenText = "Fuel was taken!";
    public const string WarningTextAlternative = "Yakıt bitiyor, lütfen bekle. ";
    public const string GettingFuelTextAlternative = "Yakıt alınıyor, lütfen bekle. ";
    public const string FuelTakenTextAlternative = "Yakıt alındı!";
    public const float StopTimeScale = 0.01f;

    private SceneObject? Loading;
    private SceneObject? Levels;
    private SceneObject? Paused;
    private SceneObject? Canvas;
    private SceneObject? FeaturesUI;
    private SceneObject? Koding;
    public Label? Loadings;
    public Label? FuelingOver;
    public SceneObject? Exit;
    public SceneObject? Advertisement;
    public int Min;
    public int Max;
    /// <summary>The fuel count: driving uses one a second; the stop begins below 5.</summary>
    public float Second;
    public bool Internet;
    private Image? Fueling;
    private float Saniye = 5f;
    private AndroidPhone? Features;
#pragma warning disable CS0169, CS0414 // kept with the rest of the component's state; no step reads them
    private int Starting;
    private float StartTimer = 2f;
    private float LevelTimer = 2f;
#pragma warning restore CS0169, CS0414
    public static Showing? NotDeleted;

    private AdsManager? ads;

    private AdsManager? Manager => ads ??= GetComponent<AdsManager>();

    // Whether the audio was paused here for a full-screen ad, so its close gives the sound back.
    private bool adSilenced;

    /// <summary>
    /// A full-screen ad has the screen and the speakers: the scene under it (the garage behind a rewarded ad, a level
    /// that started behind the level-change interstitial) is silent until the ad closes. A fuel stop or the pause
    /// panel keep their own pause after it.
    /// </summary>
    private void QuietUnderAds()
    {
        if (Engine.Ads.Network.FullScreenShowing)
        {
            if (AudioMaster.Paused) return;
            AudioMaster.Paused = true;
            adSilenced = true;
        }
        else if (adSilenced)
        {
            adSilenced = false;
            if (!IsActive(Advertisement) && !IsActive(Paused) && !Game.Loading.IsLoading) AudioMaster.Paused = false;
        }
    }

    /// <summary>Room in the fuel stop's two texts for their longest wording, so the stop writes them without allocating.</summary>
    private const int FuelTextRoom = 64;

    protected override void OnStart()
    {
        FuelingOver?.ReserveChars(FuelTextRoom);
        Loadings?.ReserveChars(FuelTextRoom);
    }

    protected override void OnTick()
    {
        QuietUnderAds();
        IsthereInternet();
        string scene = SceneManager.ActiveName;
        bool garage = scene == GarageScene;
        if (Levels == null && Koding == null && FeaturesUI == null && garage) FindGarage();
        if (garage)
        {
            FindGarage();
            BannerShowAdsGarage();
        }
        if (!garage && scene != StartScene)
        {
            FindLevels();
            BannerShowAdsLevels();
            InterstitialShowadsLevels();
            return;
        }
        if (FuelingOver) FuelingOver!.Enabled = false;
        Advertisement?.SetActive(false);
        // A stop left by a level change (a clicked promotion, the pause panel) must not bring its close control
        // into the next stop before the fuel is taken.
        Exit?.SetActive(false);
    }

    public void IsthereInternet() => Internet = Services.App.IsOnline;

    public void FindGarage()
    {
        string scene = SceneManager.ActiveName;
        if (scene != EmptyScene && Loading == null) Loading = SceneObject.FindWithTag(Names.Loading);
        if (scene != GarageScene) return;
        if (Levels == null) Levels = SceneObject.FindWithTag(Names.Levels);
        if (Koding == null) Koding = SceneObject.FindWithTag(Names.Scripts);
        if (FeaturesUI == null) FeaturesUI = SceneObject.FindWithTag(Names.FeaturesUI);
    }

    public void FindLevels()
    {
        if (SceneManager.ActiveName != EmptyScene && Loading == null) Loading = SceneObject.FindWithTag(Names.Loading);
        if (Canvas == null) Canvas = SceneObject.FindWithTag(Names.Canvas);
        if (Paused == null) Paused = SceneObject.FindWithTag(Names.Paused);
        if (Fueling == null) Fueling = SceneObject.FindWithTag(Names.Fueling)?.GetComponent<Image>();
        if (Features == null) Features = SceneObject.FindWithTag(Names.Features)?.GetComponent<AndroidPhone>();
    }

    public void BannerShowAdsGarage()
    {
        if (!Internet || Levels == null || Manager is not { } m) return;
        bool want = Levels!.ActiveInHierarchy && SceneManager.ActiveName == GarageScene;
        if (m.adStatusBanner != want) m.adStatusBanner = want;
    }

    public void BannerShowAdsLevels()
    {
        if (!Internet || Manager is not { } m) return;
        if (IsActive(Loading) != IsActive(Paused)) m.adStatusBanner = true;
        else if (!IsActive(Advertisement)) m.adStatusBanner = false;
    }

    /// <summary>The fuel mechanic, once a frame in a driving level.</summary>
    public void InterstitialShowadsLevels()
    {
        // Offline there is no fuel count, so no gauge that never moves either: the gauge's panel holds the fill.
        var gauge = Fueling ? Fueling!.Transform.Parent?.Parent?.SceneObject : null;
        if (gauge is not null && gauge.Name == Content.FuelGauge.PanelName && gauge.ActiveSelf != Internet) gauge.SetActive(Internet);
        if (!Internet)
        {
            if (FuelingOver) FuelingOver!.Enabled = false;
            Advertisement?.SetActive(false);
            return;
        }
        if (IsActive(Paused))
        {
            if (FuelingOver) FuelingOver!.Enabled = false;
        }
        else
        {
            float dt = GameTime.Delta;
            if (!IsActive(Exit) && Second > 5f)
            {
                Second -= dt;
                Saniye = Second - 5f;
            }
            if (Saniye > 0f && Saniye < 5f && FuelingOver)
            {
                if (!FuelingOver!.Enabled) Log.Info("Fuel stop: fuel is running low.");
                FuelingOver.Enabled = true;
                FuelingOver.SetNumber(Saniye, "0", Wording.Turkish ? WarningTextAlternative : WarningText);
            }
            bool gettingFuel = Second > 1f && Second < 5f;
            if (gettingFuel)
            {
                if (!IsActive(Advertisement)) Log.Info("Fuel stop: getting fuel.");
                Second -= 30f * dt;
                GameTime.Scale = StopTimeScale;
                Canvas?.SetActive(false);
                // The whole in-race interface goes, not just the dashboard: the touch controls and the gear lever
                // sit beside it and would stay over the fuel panel.
                if (Features) Features!.SceneObject.SetActive(false);
                AudioMaster.Paused = true;
                Advertisement?.SetActive(true);
                Loadings?.SetNumber(Second, "%000", Wording.Turkish ? GettingFuelTextAlternative : GettingFuelText);
                if (Manager is { } m) m.adStatusBanner = true;
            }
            // A long first stop frame (0.17 s or more) can carry the count from just under 5 past 0 in one go;
            // the fuel is then taken at once, so the stop always ends with the close control.
            if ((Second > 0f && Second < 1f) || (gettingFuel && Second <= 1f))
            {
                if (Manager is { } m)
                {
                    m.adStatusBanner = false;
                    m.ShowInterstitialAd();
                }
                Exit?.SetActive(true);
                Second = Services.Random.Range(Min, Max);
                Log.Info("Fuel stop: fuel was taken.");
                if (Loadings) Loadings!.Text = Wording.Turkish ? FuelTakenTextAlternative : FuelTakenText;
            }
            if (Fueling) Fueling!.FillAmount = Second * 0.02f;
        }
        if (IsActive(Loading))
        {
            if (FuelingOver) FuelingOver!.Enabled = false;
            Second = Services.Random.Range(Min, Max);
        }
    }

    /// <summary>The fuel panel's "Drive On": close it and give the game back.</summary>
    public void ClosePanelling()
    {
        if (IsActive(Advertisement)) Log.Info("Fuel stop: panel closed, driving on.");
        GameTime.Scale = 1f;
        if (Fueling) Fueling!.FillAmount = 1f;
        if (FuelingOver) FuelingOver!.Enabled = false;
        Exit?.SetActive(false);
        AudioMaster.Paused = false;
        if (Features) Features!.SceneObject.SetActive(true);
        Canvas?.SetActive(true);
        Advertisement?.SetActive(false);
        if (Features)
        {
            Features!.HandBrake = false;
            Features.Brake = false;
            Features.Gas = false;
            Features.Back = false;
            Features.Left = false;
            Features.Right = false;
        }
    }

    public void DontDestroying()
    {
        if (NotDeleted == null)
        {
            NotDeleted = this;
            SceneObject.KeepAlive(SceneObject);
        }
        else if (NotDeleted != this) SceneObject.Destroy(SceneObject);
    }

    /// <summary>Sets the fuel count, for input scripts and demonstrations that cannot wait four minutes.</summary>
    public void SetFuel(float count) => Second = float.IsFinite(count) ? count : Second;

    /// <summary>Before a level change or restart (online): the interstitial, if one is ready.</summary>
    public void InterstitialShowadsGarage() => Manager?.ShowInterstitialAd();

    protected override void OnDestroyed()
    {
        if (NotDeleted == this) NotDeleted = null;
    }

    private static bool IsActive(SceneObject? o) => o != null && o!.ActiveInHierarchy;
}
