/*
 * Answers ad and consent requests locally: loads yield an ad object that shows a fixed tips card,
 * and consent is asked through a dialog of the presenter and kept in a small file. Results mostly
 * travel through Post, which queues a callback that a Pump component runs from its Update. The
 * answer, the status and the Fill setting together decide whether a load succeeds. The status
 * starts as Unknown or Obtained and becomes Required only through UpdateConsentInformation, so
 * that call must have completed before LoadAndShowConsentFormIfRequired can show a dialog. Without
 * a presenter, whatever needs the screen reports an error instead.
 */
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.Platform.Ads;

/// <summary>
/// The desktop's ads SDK: no ad network, only the app's own house cards, and a consent dialog
/// of its own whose answer it keeps in <see cref="ConsentStore"/>. The desktop counts as a place
/// where consent is asked for, so privacy options are required once the consent state is known.
/// Its debug settings decide what it answers: consent asked on the first run (the default) or
/// on every run, or taken as given or refused; and whether loads find an ad. Callbacks come in a
/// later frame, on the main thread, as a network SDK's would.
/// </summary>
public sealed class HouseAds : IAdsSdk
{
    public const string Source = "HouseAds";
    public const string NoFill = "No fill: the house ad server has no ad for this request.";

    readonly World world;
    readonly AdsSettings settings;
    readonly IAdsPresenter? presenter;
    readonly ConsentStore store;
    /// <summary>
    /// Callbacks waiting for the pump, run in the order they were posted. There is no lock, so Post
    /// belongs on the thread that runs Update.
    /// </summary>
    readonly Queue<Action> posted = new();
    /// <summary>
    /// Null means not answered, which is kept apart from false, a refusal.
    /// </summary>
    bool? answer;
    /// <summary>
    /// Counts only when ConsentMode is Required: there an answer satisfies an update only if it was
    /// given since this object was made or last reset.
    /// </summary>
    bool answeredThisRun;
    ConsentStatus status;
    int loads;
    GameObject? pump;

    public HouseAds(World world, AdsSettings settings, IAdsPresenter? presenter)
    {
        this.world = world;
        this.settings = settings;
        this.presenter = presenter;
        store = ConsentStore.InFolder(world.Application.persistentDataPath);
        // Required has no case here, so a stored answer is not read and the status starts as
        // Unknown. Granted and Denied leave the file unread too.
        switch (settings.ConsentMode)
        {
            case ConsentDebug.Granted: answer = true; break;
            case ConsentDebug.Denied: answer = false; break;
            case ConsentDebug.None:
                answer = store.Read(out string? problem);
                if (problem is not null) world.Log.Warning("ads: " + problem + "; consent will be asked again");
                break;
        }
        // An answer from an earlier run (or the debug one) holds until this run's update says otherwise.
        status = answer is null ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    public static HouseAds Install(World world, AdsSettings settings, IAdsPresenter? presenter)
    {
        var ads = new HouseAds(world, settings, presenter);
        AdsSdk.Install(world, ads);
        return ads;
    }

    public string ConsentFile => store.Path;
    public bool PauseOnBackground { get; private set; }
    public bool RaiseAdEventsOnMainThread { get; set; }
    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Initialize(Action<InitializationStatus?> done) =>
        Post(() => done(new InitializationStatus(new Dictionary<string, bool> { [Source] = true })));

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done)
    {
        // The outcome is settled now, not when the callback runs, so a consent change in between
        // does not alter it. The first failing check wins: an empty unit id is reported even when
        // consent is missing as well.
        LoadAdError? error = adUnitId.Length == 0 ? new LoadAdError("No ad unit id was given.")
            : !CanRequestAds() ? new LoadAdError("Ads may not be requested without consent.")
            : !settings.Fill ? new LoadAdError(NoFill)
            : null;
        // Failed loads use up a number too: if the first load is refused and the second succeeds,
        // the second ad is house-2.
        string id = $"house-{++loads}";
        Post(() =>
        {
            if (error is not null) done(null, error);
            else done(new HouseInterstitial(this, new ResponseInfo(id, Source, adUnitId)), null);
        });
    }

    public void OpenAdInspector(Action<AdInspectorError?> done)
    {
        var card = new HouseCard
        {
            Kicker = "Ad inspector",
            Title = "House ads on this computer",
            Lines = new[]
            {
                ("Ad source", "house cards only; no ad network is contacted"),
                ("Consent", $"{status}{(answer is bool a ? a ? ", given" : ", refused" : "")}"),
                ("Ads may be requested", CanRequestAds() ? "yes" : "no"),
                ("Fill", settings.Fill ? "every load finds a card" : "no load finds an ad"),
                ("Test devices", RequestConfiguration.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", RequestConfiguration.TestDeviceIds)),
                ("Consent file", store.Path),
            },
        };
        if (presenter is null) { Post(() => done(new AdInspectorError("The ad inspector needs the app's overlay, and this run has none."))); return; }
        bool shown = presenter.ShowCard(card, () => { }, () => { });
        Post(() => done(shown ? null : new AdInspectorError("Something else is shown full screen.")));
    }

    // ---- consent ----

    public ConsentStatus ConsentStatus => status;

    /// <summary>
    /// Obtained only says that the question was answered, so a refusal has that status too and the
    /// answer must be checked beside it.
    /// </summary>
    public bool CanRequestAds() => status is ConsentStatus.NotRequired || (status is ConsentStatus.Obtained && answer == true);

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        status is ConsentStatus.Unknown ? PrivacyOptionsRequirementStatus.Unknown : PrivacyOptionsRequirementStatus.Required;

    /// <summary>
    /// The status is worked out when the queue runs, so an answer or a reset that comes before then
    /// is taken into account. With a stored refusal in mode None the result is Obtained; in mode
    /// Required it is Required until the user answers in this run.
    /// </summary>
    public void UpdateConsentInformation(ConsentRequestParameters parameters, Action<FormError?> done) => Post(() =>
    {
        bool asked = settings.ConsentMode == ConsentDebug.Required ? answeredThisRun : answer is not null;
        status = asked ? ConsentStatus.Obtained : ConsentStatus.Required;
        done(null);
    });

    /// <summary>
    /// Memory is cleared even when the file cannot be deleted. In that case a later run in mode
    /// None reads the old answer again.
    /// </summary>
    public void ResetConsentInformation()
    {
        if (!store.Delete(out string? problem)) world.Log.Warning("ads: " + problem);
        answer = null;
        answeredThisRun = false;
        status = ConsentStatus.Unknown;
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> done)
    {
        // Unknown ends here as well, without an error and without a dialog.
        if (status != ConsentStatus.Required) { Post(() => done(null)); return; }
        AskForConsent(privacyOptions: false, done);
    }

    public void ShowPrivacyOptionsForm(Action<FormError?> done)
    {
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            Post(() => done(new FormError("Privacy options are not required before the consent information is updated.")));
            return;
        }
        AskForConsent(privacyOptions: true, done);
    }

    void AskForConsent(bool privacyOptions, Action<FormError?> done)
    {
        if (presenter is null) { Post(() => done(new FormError("The consent form needs the app's overlay, and this run has none."))); return; }
        // The answer is recorded before done is called, so the caller already sees the new status
        // and CanRequestAds inside its callback. This done comes straight from the presenter's
        // callback, not through the queue.
        bool shown = presenter.ShowConsentDialog(Dialog(privacyOptions), given =>
        {
            Record(given);
            done(null);
        });
        if (!shown) Post(() => done(new FormError("The consent form cannot be shown while something else is shown full screen.")));
    }

    /// <summary>
    /// Sets the state in memory first, so a failed write costs only the next run's memory of it.
    /// The file is written in every consent mode, so an answer given in a debug mode is what a
    /// later run in mode None finds.
    /// </summary>
    void Record(bool given)
    {
        answer = given;
        answeredThisRun = true;
        status = ConsentStatus.Obtained;
        if (!store.Write(given, out string? problem)) world.Log.Warning("ads: " + problem + "; the answer holds for this run only");
    }

    /// <summary>
    /// Current stays null on the first question, and in the privacy options when there is no
    /// answer, for instance after a reset followed by an update. Otherwise it states the answer now
    /// in force.
    /// </summary>
    ConsentDialog Dialog(bool privacyOptions) => new()
    {
        Title = privacyOptions ? "Privacy options" : "Cards between screens",
        Body = "Udoriz shows a full-screen card now and then between its menu screens. In this desktop build "
            + "the cards are the app's own tips; no ad network is contacted. Nothing is sent from this computer "
            + "unless the maker's addresses are set in its config file. You can change your answer later in Settings.",
        Current = !privacyOptions || answer is null ? null : answer.Value ? "You have given consent." : "You have not given consent.",
        OpenPrivacyPage = OpenPrivacyPage,
    };

    /// <summary>
    /// Returns null once the page has been handed to the system, or the message to show when no
    /// page is set.
    /// </summary>
    static string? OpenPrivacyPage()
    {
        string? page = AppConfig.Current.Get<WebAddresses>().PrivacyPage;
        if (page is null) return "No privacy page is set for this build.";
        Application.OpenURL(page);
        return null;
    }

    // ---- the house interstitial ----

    /// <summary>The house card: tips on the keyboard and mouse.</summary>
    public static HouseCard TipsCard => new()
    {
        Kicker = "Udoriz tip",
        Title = "Keyboard and mouse",
        Lines = new[]
        {
            ("Tab, Shift+Tab", "move between buttons; Return presses one"),
            ("Escape", "goes back, as the phone's Back key does"),
            ("Space", "plays or pauses a video"),
            ("Left, Right", "seek 10 seconds back or forward"),
            ("Up, Down", "change the volume; M mutes"),
            ("[ and ]", "slow down or speed up"),
            ("N, P", "next or previous file in the folder"),
            ("Right-drag, J L I K", "look around in the viewer modes"),
        },
        Footer = "A house card: this desktop build shows no paid ads.",
    };

    sealed class HouseInterstitial(HouseAds owner, ResponseInfo info) : InterstitialAd(info)
    {
        protected override void ShowContent()
        {
            if (owner.presenter is null)
            {
                owner.Post(() => ReportFailedToOpen(new AdError("The interstitial needs the app's overlay, and this run has none.")));
                return;
            }
            if (!owner.presenter.ShowCard(TipsCard, ReportClicked, ReportClosed))
            {
                owner.Post(() => ReportFailedToOpen(new AdError("Something else is shown full screen.")));
                return;
            }
            // Reached only once the presenter has accepted the card, so an ad that failed to open
            // reports no impression. Clicks and closing are reported by the presenter calling the
            // two methods passed to it.
            owner.Post(() =>
            {
                ReportOpened();
                ReportImpression();
            });
        }
    }

    // ---- callbacks in a later frame ----

    void Post(Action callback)
    {
        posted.Enqueue(callback);
        // The pump is made at the first post, and again if its object was destroyed. The queue
        // lives in this class, not in the pump, so callbacks already waiting survive and run on
        // the new one.
        if (pump is null || pump.IsDestroyed)
        {
            pump = new GameObject("AdsSdk");
            EngineObject.DontDestroyOnLoad(pump);
            pump.AddComponent<Pump>().owner = this;
        }
    }

    void RunPosted()
    {
        // The count is taken once, so callbacks posted while these run wait for the next Update.
        // With two queued and the first posting a third, this pass runs two and leaves one; a
        // callback that always posts again therefore cannot hold up the frame.
        for (int n = posted.Count; n > 0; n--)
        {
            Action callback = posted.Dequeue();
            // The callback has already left the queue, so one that throws is logged, is not tried
            // again, and does not stop those behind it.
            try { callback(); }
            catch (Exception e) { world.Log.Exception(e); }
        }
    }

    sealed class Pump : Behaviour
    {
        /// <summary>
        /// Set just after AddComponent returns, hence the null check in Update.
        /// </summary>
        public HouseAds? owner;
        protected override void Update() => owner?.RunPosted();
    }
}
