using System.Collections;
using Engine;
using Engine.Services;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService : IUpdatable
{
    /// <summary>The advertisement service; when the scene gives none, one is added next to this service.</summary>
    public AdService? adService;

    /// <summary>Parent of the overlays this service creates (debug menu, frame-rate view, no-connection window, consent dialog).</summary>
    public Transform? canvasTransform;

    private FirebaseWrapper? firebaseWrapper;
    private RoutineHandle? startRoutine;

    /// <summary>The analytics facade, created by <see cref="ManualStart"/>.</summary>
    public FirebaseWrapper? FirebaseWrapper => firebaseWrapper;

    /// <summary>Seconds of play counted while no advertisement plays (the record's value).</summary>
    public double TotalPlayTime => saveData?.totalPlayTime ?? 0;

    /// <summary>The start routine: waits for the ad service, then starts analytics; null before <see cref="ManualStart"/>.</summary>
    public RoutineHandle? StartRoutineHandle => startRoutine;

    /// <summary>Before the record is read: the physical screen and the analytics facade.</summary>
    private void PrepareStart()
    {
        physicalWidth = World.Screen.Width;
        physicalHeight = World.Screen.Height;
        physicalDpi = World.Screen.Dpi;
        adService ??= GetComponent<AdService>() ?? GameObject.AddComponent<AdService>();
        CreateMissingParts();
        firebaseWrapper = new FirebaseWrapper(AdKeys.Instantiate().AdjustGenericEventToken);
    }

    /// <summary>After the record and groups: forward exceptions and start the services.</summary>
    private void FinishStart()
    {
        World.Log.MessageLogged -= OnLogReceived;
        World.Log.MessageLogged += OnLogReceived;
        startRoutine = StartRoutine(CoStart());
    }

    private IEnumerator CoStart()
    {
        yield return StartRoutine(adService!.CoStart(firebaseWrapper!));

        firebaseWrapper!.Initialize(adService.IsInChina);
        var groups = saveData!.testGroupValues ?? new List<string>();
        var pairs = new List<KeyValuePair<string, string>>(groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            pairs.Add(new KeyValuePair<string, string>("test_group_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), groups[i]));
        }

        firebaseWrapper.SetUserProperty(pairs);

        var consentFlow = World.GetOrAddSystem<PlatformServices>().Ads.ConsentFlow;
        if (!consentFlow.HasSupportedCmp)
        {
            consentFlow.ShowCmpForExistingUser(error =>
            {
                if (error != null)
                {
                    Log.Error(error.Message);
                }
            });
        }
    }

    /// <summary>Per frame: play time and the interstitial interval, the ad service, the no-connection window, the attribution report.</summary>
    public void Update()
    {
        if (saveData == null)
        {
            return;
        }

        var time = World.Time;
        if (!AdPlaying)
        {
            saveData.totalPlayTime += Math.Min(time.UnscaledDeltaTime, time.MaximumDeltaTime);
            interstitialTimer += time.FrameDeltaTime;
        }

        adService!.ManualUpdate();
        UpdateNoConnectionWindow(time.FrameDeltaTime);
        ReportAttribution();
    }

    protected override void OnDestroy() => World.Log.MessageLogged -= OnLogReceived;
}
