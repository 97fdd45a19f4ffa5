using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Starts the analytics service in the background and opens the privacy page it names.</summary>
public sealed class OptoutPrivacyManager : Component
{
    private Task? _start;

    /// <summary>Whether the analytics start has finished (successfully or not).</summary>
    public bool started => _start?.IsCompleted ?? false;

    protected override void Start()
    {
        var analytics = engine.services.Get<IAnalyticsService>();
        if (analytics == null) { Log.Warning("OptoutPrivacyManager: no analytics service is registered"); return; }
        // A failed start is logged; the game goes on without it.
        _start = Task.Run(analytics.Initialize).ContinueWith(t =>
        {
            if (t.Exception != null) Log.Warning("analytics did not start: " + t.Exception.GetBaseException().Message);
        }, TaskScheduler.Default);
    }

    /// <summary>The privacy button: opens the analytics service's privacy page in the browser.</summary>
    public void onShowPrivacyPageButtonPressed()
    {
        var url = engine.services.Get<IAnalyticsService>()?.privacyUrl;
        if (url == null) { Log.Warning("OptoutPrivacyManager: no analytics service, so no privacy page"); return; }
        engine.services.Get<IUrlOpener>()?.Open(url);
    }
}
