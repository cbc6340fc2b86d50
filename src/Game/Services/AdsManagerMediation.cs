using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services;

/// <summary>
/// The ad manager's class-wide side, which the shop and the player reach whether or not a manager
/// runs: the single rewarded-video handler slot and the request for a rewarded video. With no live
/// manager a rewarded video counts as watched at once. The manager itself (consent, formats, loading,
/// the house-advert service) lives on its own scene object and publishes itself in <see cref="Instance"/>.
/// </summary>
public class AdsManagerMediation : Behaviour
{
    /// <summary>The live manager; a destroyed one counts as absent.</summary>
    public static AdsManagerMediation? Instance;

    /// <summary>The handler of the current rewarded video; each caller assigns it just before asking for a video.</summary>
    public static Action<bool>? OnRewardedVideoFinish;

    /// <summary>
    /// Asks for a rewarded video. Without a live manager the reward is granted at once (the handler is
    /// called with true) and the answer is true; with one, the manager decides.
    /// </summary>
    public static bool ShowRewardedVideo()
    {
        var manager = Instance;
        if (!manager.IsAlive())
        {
            OnRewardedVideoFinish?.Invoke(true);
            return true;
        }
        return manager.PlayRewardedVideo();
    }

    /// <summary>Shows a rewarded video of the running manager; false when none can be shown now.</summary>
    public bool PlayRewardedVideo()
    {
        // The manager's advertising service is not part of this build yet: no video can be shown.
        Log.Info("Rewarded video not available");
        return false;
    }
}
