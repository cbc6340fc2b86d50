using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The on-screen keypad of the fourth level's code-locked door. The button at index i types the digit
/// i; three digits make a code: the right one opens the door and hides the keypad for good, a wrong
/// one plays the error sound and blocks the keypad until the sound is over. While it shows it is an
/// open panel of the level like the others: the game is paused, the desktop cursor is free and no click
/// fires. On the desktop the number row and the number pad type (they never switch weapons then),
/// Backspace clears what was typed, Enter submits it, and Escape closes the keypad only (as its close
/// control does), not opening the pause panel as well. Its sounds belong outside the panel (by the door),
/// or hiding the panel would cut them off.
/// </summary>
// Runs while the game is paused: the keypad is interface, typed into like a panel.
[RunsWhilePaused]
public class Map4Pin : Behaviour
{
    public const int CodeLength = 3;
    public const string Prompt = "ENTER PIN\n";
    public const string UnlockedMessage = "Doors Unlocked";

    /// <summary>The code that opens the door; it is written on a screen the player passes before the door.</summary>
    public const string requiredPin = "472";

    public Text? pinText;

    /// <summary>The button at index i types the digit i.</summary>
    public Button?[]? numberButtons;

    public SoundSource? buttonPressedSound;
    public SoundSource? unlocked;
    public SoundSource? unlockedFx;
    public SoundSource? doorsLocked;
    public SoundSource? pinError;

    /// <summary>The door the keypad opens.</summary>
    public Map2Doors? doors;

    /// <summary>The digits typed so far.</summary>
    public string currentPin = "";

    /// <summary>A wrong code is being shown; presses are ignored until it is cleared.</summary>
    public bool clearPin;

    /// <summary>The control that closes the keypad without the code; optional.</summary>
    public Button? closeButton;

    // A keypad with more buttons than digits, or a code that is not three digits, would be misread.
    [NonSerialized] bool _refused;

    protected override void Awake()
    {
        // An open panel: while it shows it holds the game's pause (and so the desktop cursor is free).
        GamePause.HoldWhile(this, () => SceneObject.ActiveSelf);
        var buttons = numberButtons;
        if (buttons is { Length: > 10 } || !IsCode(requiredPin))
        {
            _refused = true;
            Log.Error($"Keypad '{SceneObject.Path}' refused: it needs at most ten number buttons (has {buttons?.Length ?? 0}) and a code of {CodeLength} digits.");
        }
        else if (buttons != null)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                int digit = i;
                if (buttons[i].IsAlive()) buttons[i]!.OnClick.AddListener(() => OnNumberPressed(digit));
            }
        }
        if (closeButton.IsAlive()) closeButton.OnClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        if (doorsLocked.IsAlive()) doorsLocked.Play();
    }

    protected override void Update()
    {
        // The number row and the number pad both type; the keys are the keypad's, not the weapon keys'.
        for (int d = 0; d <= 9; d++)
            if (Input.TakeKeyDown(Key.Digit0 + d) | Input.TakeKeyDown(Key.Keypad0 + d))
            {
                Log.Info($"Keypad: {d} typed on the keyboard.");
                OnNumberPressed(d);
            }
        if (Input.TakeKeyDown(Key.Backspace)) ClearTyped();
        if (Input.TakeKeyDown(Key.Enter) | Input.TakeKeyDown(Key.KeypadEnter)) Submit();
        // Escape closes the keypad and nothing else: the pause panel does not also open.
        if (Input.TakeKeyDown(Key.Escape)) Close();
    }

    /// <summary>Backspace: the digits typed so far are dropped (not while a wrong code is shown).</summary>
    public void ClearTyped()
    {
        if (_refused || clearPin) return;
        currentPin = "";
        ShowDigits(currentPin);
    }

    /// <summary>Enter: the digits typed so far are tried as the code; fewer than three are a wrong one.</summary>
    public void Submit()
    {
        if (_refused || clearPin || currentPin.Length == 0) return;
        if (currentPin.Length < CodeLength) Check();
    }

    public void OnNumberPressed(int index)
    {
        if (_refused || clearPin || (uint)index > 9) return;
        currentPin += index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowDigits(currentPin);

        if (currentPin.Length < CodeLength)
        {
            if (buttonPressedSound.IsAlive()) buttonPressedSound.Play();
            return;
        }
        Check();
    }

    // The typed digits against the code: the door opens, or the error shows and the keypad waits.
    void Check()
    {
        if (currentPin == requiredPin)
        {
            currentPin = "";
            var ui = SceneObject.FindObjectOfType<GameUIManager>();
            var line = ui.IsAlive() ? ui.interactionInfoText : null;
            if (line.IsAlive())
            {
                line.TextValue = UnlockedMessage;
                line.SceneObject.SetActive(true);
            }
            if (unlocked.IsAlive()) unlocked.Play();
            if (unlockedFx.IsAlive()) unlockedFx.Play();
            if (doors.IsAlive()) doors.Open();
            else Log.Warning($"Keypad '{SceneObject.Path}' has no door to open.");
            SceneObject.SetActive(false);
            return;
        }
        clearPin = true;
        currentPin = "";
        if (pinError.IsAlive()) pinError.Play();
        float wait = pinError.IsAlive() && pinError.Clip != null ? pinError.Clip.Length : 0f;
        Invoke(nameof(ClearPin), wait);
    }

    public void ClearPin()
    {
        if (pinText.IsAlive()) pinText.TextValue = Prompt + "_ _ _";
        clearPin = false;
    }

    /// <summary>Closes the keypad without the code; the digits typed so far are dropped.</summary>
    public void Close()
    {
        if (!clearPin)
        {
            currentPin = "";
            ShowDigits(currentPin);
        }
        SceneObject.SetActive(false);
    }

    void ShowDigits(string typed)
    {
        if (!pinText.IsAlive()) return;
        var s = Prompt;
        for (int i = 0; i < CodeLength; i++) s += i < typed.Length ? typed[i] + " " : "_ ";
        pinText.TextValue = s;
    }

    static bool IsCode(string code)
    {
        if (code.Length != CodeLength) return false;
        foreach (char c in code)
            if (c < '0' || c > '9') return false;
        return true;
    }
}
