using System.Collections;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>The rewarded adverts of a game as its replay keeps them: how each ended, heard and played back.</summary>
static class ReplayAdvert
{
    /// <summary>The result handler for a show: it notes how the advert ended for the game, then passes it on.</summary>
    public static Action<ShowResult> Heard(Subject<ShowResult> to, bool secondary) => r =>
    {
        // The second network's skip says nothing to the game; the first one's says "not earned".
        ReplayPlayback.AdvertEnded(r == ShowResult.Finished ? ReplayPlayback.AdvertFinished
            : r == ShowResult.Skipped && !secondary ? ReplayPlayback.AdvertSkipped : ReplayPlayback.AdvertSilent);
        to.OnNext(r);
    };

    /// <summary>No advert could be shown: the player is told so, and a recording notes it.</summary>
    public static void Missing()
    {
        ReplayPlayback.AdvertEnded(ReplayPlayback.AdvertNone);
        KToast.Show(LanguageController.GetString("ads_failed"));
    }

    /// <summary>Hands the recorded result on at the end of the frame it came in, as the network's result came.</summary>
    public static IEnumerator Deliver(int frame, int outcome, Subject<ShowResult> to)
    {
        yield return Wait.EndOfFrame;
        while (ReplayPlayback.Current is { } p && p.FrameNow < frame) yield return Wait.EndOfFrame;
        if (!ReplayPlayback.Active) yield break;
        to.OnNext(outcome == ReplayPlayback.AdvertFinished ? ShowResult.Finished : ShowResult.Skipped);
    }
}
