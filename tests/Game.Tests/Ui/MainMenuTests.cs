/*
 * Checks the main menu by opening it in a fixture, pressing or tapping its buttons and running
 * frames until the effect is due. Much of what is checked outlasts a single menu: the preferences
 * count app starts and remember the rating request, and static state tells the first menu of a run
 * from later ones. Opening the menu again therefore stands for coming back within the run, while
 * restarting the fixture first stands for a new app start with the same preferences. Store links
 * go to a list instead of being launched.
 */
using System.Diagnostics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The main menu's rules: start and its delayed shop, the information panel, the rating request and the welcome-back movie.</summary>
public sealed class MainMenuTests : IDisposable
{
    readonly MenuFixture _f = new();
    readonly List<string> _opened = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture already exists when the launcher is
    /// replaced. The replacement keeps the first argument, which is the address, and starts no
    /// process.
    /// </summary>
    public MainMenuTests()
    {
        App.UrlLauncher = psi =>
        {
            _opened.Add(psi.ArgumentList[0]);
            return true;
        };
    }

    public void Dispose() => _f.Dispose();

    static bool MoviePlaying => MoviePlayer.Current.IsAlive() && MoviePlayer.Current.IsPlaying;

    [Fact]
    public void Start_hides_itself_plays_its_animation_and_opens_the_shop_one_second_later()
    {
        var menu = _f.OpenMenu();
        Assert.Equal("Start Idle", menu.startButtonAnimator!.CurrentStateName);
        menu.startButton!.Press();
        Assert.False(menu.startButton.SceneObject.ActiveSelf);
        Assert.Equal("Start Pressed", menu.startButtonAnimator.CurrentStateName);
        menu.startButton.Press(); // hidden: a second press does nothing

        // 0.9 and then 0.2 more seconds bracket the delay: no shop just before one second, a shop
        // just after it.
        _f.Host.Seconds(0.9);
        Assert.False(PanelShop.Instance.IsAlive());
        _f.Host.Seconds(0.2);
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive());
        // One shop only, so the second press on the hidden button did not schedule another.
        Assert.Single(SceneObject.FindObjectsOfType<PanelShop>());
        Assert.Same(menu.shopParent, shop.Transform.Parent);

        // Back from the shop: the start button and its idle animation return, the shop is gone.
        shop.panelShopBackButton!.Press();
        _f.Host.Frame();
        Assert.False(shop.IsAlive());
        Assert.True(menu.startButton.SceneObject.ActiveSelf);
        Assert.Equal("Start Idle", menu.startButtonAnimator.CurrentStateName);
    }

    /// <summary>A tap of a finger on the middle of the button, in the next frame.</summary>
    void TapOn(Button button, int finger) => _f.Host.Input.Tap(finger, button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    // Two presses inside one frame (a double tap, a tap and a key): the panel the first one closes
    // still stands until the frame ends, and the second must not open a panel of its own under the first.
    [Theory]
    [InlineData("levels back", "levels back", "shop")]
    [InlineData("levels back", "Escape", "shop")]
    [InlineData("shop start", "shop start", "levels")]
    [InlineData("shop start", "shop back", "levels")]
    [InlineData("shop back", "shop start", "menu")]
    [InlineData("shop back", "Escape", "menu")]
    public void Two_presses_in_one_frame_leave_one_panel_open(string first, string second, string open)
    {
        var menu = _f.OpenMenu();
        PanelLevels? levels = null;
        // The first press decides which panel must be standing: the level selection for its back
        // button, the shop for the rest.
        if (first.StartsWith("levels", StringComparison.Ordinal)) levels = MenuRoad.OpenLevels(_f.Host);
        else MenuRoad.OpenShop(_f.Host);
        var shop = PanelShop.Instance;
        // Each tap gets a finger of its own, so two taps in the same frame stay two separate
        // presses.
        int finger = 1;
        // Both presses are queued with no frame run between them; a frame here would let the first
        // panel close and the case under test would vanish.
        foreach (var press in new[] { first, second })
        {
            switch (press)
            {
                case "levels back": TapOn(levels!.backButton!, finger++); break;
                case "shop start": TapOn(shop!.startButton!, finger++); break;
                case "shop back": TapOn(shop!.panelShopBackButton!, finger++); break;
                case "Escape": _f.Host.Input.TapKey(Key.Escape); break;
            }
        }
        _f.Host.Frames(3);

        // The first press wins in each case. After "shop start" then "shop back" there is one
        // level selection, no shop, and the menu's start button stays hidden.
        Assert.Equal(open == "shop" ? 1 : 0, SceneObject.FindObjectsOfType<PanelShop>().Count);
        Assert.Equal(open == "levels" ? 1 : 0, SceneObject.FindObjectsOfType<PanelLevels>().Count);
        Assert.Equal(open == "menu", menu.startButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_information_panel_opens_with_its_event_and_every_hide_button_closes_it()
    {
        var menu = _f.OpenMenu();
        Assert.False(menu.panelInfo!.ActiveSelf);
        menu.buttonShowInfo!.Press();
        Assert.True(menu.panelInfo.ActiveSelf);
        Assert.Contains("InfoPressed", _f.Analytics.Events);
        foreach (var hide in menu.buttonsHideInfo)
        {
            // Opened anew for each hide button, because the round before closed it; in the first
            // round it is already open.
            menu.buttonShowInfo.Press();
            hide.Press();
            Assert.False(menu.panelInfo.ActiveSelf);
        }
    }

    [Fact]
    public void Welcome_back_movie_plays_on_every_second_app_start_and_never_on_a_return_within_the_run()
    {
        _f.OpenMenu();
        Assert.False(MoviePlaying);
        // The stored number runs one ahead of the starts: 2 after the first, 3 after the second, 4
        // after the third. The movie belongs to the second.
        Assert.Equal(2, Prefs.GetInt("PlayTimes", 0));
        _f.OpenMenu(); // back to the menu within the same run
        Assert.Equal(2, Prefs.GetInt("PlayTimes", 0));
        Assert.False(MoviePlaying);

        // A restart keeps the preferences but forgets that a menu was already shown, so the next
        // opening counts as a new start.
        _f.Restart();
        _f.OpenMenu();
        Assert.True(MoviePlaying);
        Assert.EndsWith("0001-0133.mkv", MoviePlayer.Current!.Video!.Url);
        Assert.Equal(3, Prefs.GetInt("PlayTimes", 0));
        // Ended by hand, so that a movie playing after the next opening could only be a new one.
        MoviePlayer.Current.End();
        _f.OpenMenu();
        Assert.False(MoviePlaying);
        Assert.Equal(3, Prefs.GetInt("PlayTimes", 0));

        _f.Restart();
        _f.OpenMenu();
        Assert.False(MoviePlaying); // the third start
        Assert.Equal(4, Prefs.GetInt("PlayTimes", 0));
    }

    [Fact]
    public void A_due_rating_request_waits_for_a_menu_that_is_not_the_first_of_the_run()
    {
        // 1 marks the request as due; either answer, rating or closing, stores 2, after which it
        // is not shown again.
        Prefs.SetInt("AskToRate", 1);
        var first = _f.OpenMenu();
        Assert.False(first.askToRate!.ActiveSelf);

        var again = _f.OpenMenu();
        Assert.True(again.askToRate!.ActiveSelf);
        again.askToRateRateButton!.Press();
        Assert.False(again.askToRate.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("AskToRate", 0));
        Assert.Contains("AskToRateRate", _f.Analytics.Events);
        Assert.Contains("RateUsWonGame", _f.Analytics.Events);
        Assert.Equal(["market://details?id=" + App.PackageId], _opened);

        // Answered: never again.
        Assert.False(_f.OpenMenu().askToRate!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_rating_request_answers_it_without_opening_the_store()
    {
        var first = _f.OpenMenu();
        // Set between two openings, so the request becomes due while the run is already under way
        // and the very next menu shows it.
        Prefs.SetInt("AskToRate", 1); // the last level was won in this run
        var again = _f.OpenMenu();
        Assert.True(again.askToRate!.ActiveSelf);
        again.closeAskToRate!.Press();
        Assert.False(again.askToRate.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("AskToRate", 0));
        Assert.Contains("AskToRateClosed", _f.Analytics.Events);
        Assert.DoesNotContain("RateUsWonGame", _f.Analytics.Events);
        Assert.Empty(_opened);
        // The second opening built a new menu, so the request was seen on that one and not on the
        // first.
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Without_a_rate_button_the_request_can_still_be_closed()
    {
        var menu = _f.OpenMenu();
        // Removed before the copy is made, so the copy never has a rate button, not even while it
        // starts up.
        menu.askToRateRateButton = null;
        Prefs.SetInt("AskToRate", 1);
        // With this flag false and the request due, the copy shows the request as a later menu of
        // the run does.
        MainMenu.gameStarted = false;
        // A menu made from the same parts as the scene's, without the rate button.
        var copy = SceneObject.Instantiate(menu.SceneObject, menu.Transform.Parent);
        var other = copy.GetComponent<MainMenu>()!;
        _f.Host.Frame();
        Assert.True(other.askToRate!.ActiveSelf);
        other.closeAskToRate!.Press();
        Assert.False(other.askToRate.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("AskToRate", 0));
    }

    [Fact]
    public void The_menu_sets_the_frame_rate_target_to_the_display_refresh_rate()
    {
        // A value the display cannot have, so a target left over from earlier cannot pass for one
        // the menu set.
        Screen.TargetFrameRate = -1;
        _f.OpenMenu();
        _f.Host.Frame();
        Assert.Equal(Screen.CurrentResolution.RefreshRate, Screen.TargetFrameRate);
    }

    [Fact]
    public void Every_button_of_the_menu_the_shop_and_the_level_selection_clicks_through_the_registry()
    {
        var menu = _f.OpenMenu();
        var shop = MenuRoad.OpenShop(_f.Host);
        // The menu with the shop open, then the level selection (the shop closes on the way).
        var buttons = new List<Button>(menu.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.GetComponentsInChildren<Button>(true));
        // The paths are collected into a list at once, while the shop still stands; a lazy query
        // would run only after the press below has closed it.
        var silent = buttons.Where(b => b.GetComponent<PlaySoundOnClick>() == null).Select(b => b.SceneObject.Path).ToList();
        shop.startButton!.Press();
        // Gives the shop time to close and the level selection time to appear before its buttons
        // are gathered.
        _f.Host.Frames(2);
        var levelButtons = SceneObject.FindObjectOfType<PanelLevels>()!.SceneObject.GetComponentsInChildren<Button>(true);
        silent.AddRange(levelButtons.Where(b => b.GetComponent<PlaySoundOnClick>() == null).Select(b => b.SceneObject.Path));
        // Guards the next check: a search that found few or no buttons would also report no silent
        // ones.
        Assert.True(buttons.Count + levelButtons.Length > 30, $"buttons found: {buttons.Count + levelButtons.Length}");
        Assert.True(silent.Count == 0, "silent: " + string.Join(", ", silent));
        Assert.True(SoundManager.Instance.IsAlive());
        // A click component on each button is no use without sounds to play, so the registry must
        // be alive and filled.
        Assert.NotEmpty(SoundManager.Instance!.sounds);
    }
}
