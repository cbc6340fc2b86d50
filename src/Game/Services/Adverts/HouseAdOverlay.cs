using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// A house advert on the screen, over everything, while the game goes on behind it: the picture or
/// the video, a countdown, and a close button that appears after the advert's wait (interstitials),
/// after the video (rewarded adverts) or at once (app-open adverts). The mouse cursor stays free
/// while it is shown. Escape closes it once the close button is there.
/// </summary>
[RunsWhilePaused]
public sealed class HouseAdOverlay : Behaviour
{
    public Image? picture;
    public Text? countdownLabel;
    public Text? countdown;
    public Button? closeButton;
    public Button? advertButton;
    public VideoPlayer? video;

    [NonSerialized] IAdvertViewer? _viewer;
    [NonSerialized] AdFormat _format;
    [NonSerialized] double _closeAfter, _watchFor, _shownFor;
    [NonSerialized] bool _watched, _closed, _closable, _announced, _videoEnded;
    [NonSerialized] long _shownNumber = long.MinValue;

    /// <summary>The advert on the screen now, or null.</summary>
    public static HouseAdOverlay? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    static readonly ServiceSlot<HouseAdOverlay> CurrentSlot = new(ServiceLifetime.Scene);

    /// <summary>Seconds the advert has been on the screen.</summary>
    public double ShownFor => _shownFor;

    public bool Closable => _closable;

    public bool Watched => _watched;

    /// <summary>Starts the advert's countdown and watching time; called once by the presenter that built the screen.</summary>
    public void Begin(IAdvertViewer viewer, AdFormat format, double closeAfter, double watchFor)
    {
        _viewer = viewer;
        _format = format;
        _closeAfter = closeAfter;
        _watchFor = watchFor;
        if (closeButton.IsAlive())
        {
            closeButton.OnClick.AddListener(Close);
            closeButton.SceneObject.SetActive(false);
        }
        if (advertButton.IsAlive()) advertButton.OnClick.AddListener(OnAdvertPressed);
        if (video.IsAlive()) video.EndReached += OnVideoEnd;
        Current = this;
    }

    protected override void Update()
    {
        if (_closed || _viewer == null) return;
        if (!_announced)
        {
            _announced = true;
            _viewer.Shown();
        }
        _shownFor += Time.UnscaledDeltaTime;
        if (video.IsAlive() && picture.IsAlive())
        {
            var frame = video.Texture;
            picture.Texture = frame;
            picture.Color = frame != null ? Color.White : Color.Black;
        }

        if (!_watched && (video.IsAlive() ? _videoEnded : Time.Reached(_shownFor, _watchFor)))
        {
            _watched = true;
            if (video is null || video.Error == null) _viewer.Watched();
        }
        bool closable = _format == AdFormat.Rewarded ? _watched : Time.Reached(_shownFor, _closeAfter);
        if (closable && !_closable)
        {
            _closable = true;
            if (closeButton.IsAlive()) closeButton.SceneObject.SetActive(true);
            if (countdownLabel.IsAlive()) countdownLabel.SceneObject.SetActive(false);
            if (countdown.IsAlive()) countdown.SceneObject.SetActive(false);
        }
        if (!_closable && countdown.IsAlive())
        {
            double left = _format == AdFormat.Rewarded ? Math.Max(0, RemainingVideo()) : _closeAfter - _shownFor;
            long whole = (long)Math.Ceiling(Math.Max(0, left));
            if (whole != _shownNumber)
            {
                _shownNumber = whole;
                countdown.SetNumber(whole);
            }
        }
        if (_closable && Input.GetKeyDown(Key.Escape)) Close();
    }

    double RemainingVideo()
    {
        if (!video.IsAlive()) return _watchFor - _shownFor;
        return video.Length > 0 ? video.Length - video.Time : _watchFor - _shownFor;
    }

    protected override void LateUpdate()
    {
        // The level locks the cursor again on a click; the advert needs it free to be closed.
        if (_closed) return;
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    void OnVideoEnd(VideoPlayer _) => _videoEnded = true;

    void OnAdvertPressed()
    {
        if (!_closed) _viewer?.Clicked();
    }

    /// <summary>Closes the advert (the close button, or Escape once it is there).</summary>
    public void Close()
    {
        if (_closed || !_closable) return;
        _closed = true;
        if (ReferenceEquals(Current, this)) Current = null;
        if (video.IsAlive()) video.Stop();
        var viewer = _viewer;
        Destroy(SceneObject);
        viewer?.Closed();
    }

    protected override void OnDestroy()
    {
        // The picture was loaded for this showing alone (or is the frame of its video): its copy
        // goes with the advert, not when the scene ends.
        picture?.Texture?.Release();
        if (ReferenceEquals(Current, this)) Current = null;
        if (!_closed)
        {
            // Taken down from outside (the app is ending): the advert still counts as closed.
            _closed = true;
            _viewer?.Closed();
        }
    }
}
