/*
 * Holds the state of the rewarded video and the interstitial in progress: a show call resets the
 * struct and fills it, SDK notices set its flags, and OnUpdate runs a callback and resets it.
 */
using Lua;

public sealed partial class AdvertisementManager
{
    /// <summary>The rewarded video in progress; empty while <see cref="adUnit"/> is empty.</summary>
    public struct RewardedAdPlayInfo
    {
        public LuaFunction? onFinish;
        public LuaFunction? onSkip;
        public LuaFunction? onError;
        public string? adUnit;
        public bool closed;
        public bool rewarded;
        /// <summary>
        /// Frame of the disappear notice; closed at frame 100, the video is resolved at 111 at the
        /// earliest.
        /// </summary>
        public int closedFrame;

        public readonly bool IsEmpty => string.IsNullOrEmpty(adUnit);

        public void Release()
        {
            onFinish?.Release();
            onSkip?.Release();
            onError?.Release();
            onFinish = null;
            onSkip = null;
            onError = null;
        }

        /// <summary>
        /// Also needed before a new ad is filled in: a leftover closed flag would let OnUpdate end
        /// it early.
        /// </summary>
        public void Reset()
        {
            Release();
            closed = false;
            rewarded = false;
            closedFrame = 0;
            adUnit = null;
        }
    }

    /// <summary>The interstitial in progress; empty while <see cref="adUnit"/> is empty.</summary>
    public struct InterstitialAdPlayInfo
    {
        public LuaFunction? onFinish;
        public string? adUnit;
        public bool closed;
        public int closedFrame;

        public readonly bool IsEmpty => string.IsNullOrEmpty(adUnit);

        public void Release()
        {
            onFinish?.Release();
            // Cleared so that a second Release does nothing.
            onFinish = null;
        }

        public void Reset()
        {
            Release();
            closed = false;
            closedFrame = 0;
            adUnit = null;
        }
    }
}
