using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Demos;

/// <summary>
/// The live values of the widgets scene: the joystick's values, the slider's value, a gauge that
/// runs up and down, a click counter and a coin count whose row lays out again when it grows.
/// Texts are rewritten every frame without making strings.
/// </summary>
[RunsWhilePaused]
public sealed class WidgetsHud : Behaviour
{
    public OnScreenJoystick? Joystick;
    public Text? StickText, ClickText, SliderText, AmmoText, Coins;
    public Slider? Slider;
    public Image? Gauge, Health;
    public HorizontalLayoutGroup? CoinsRow;
    public Animator? FireAnimator;

    [NonSerialized] readonly char[] _buffer = new char[64];
    int _clicks;
    int _coins = 500;

    protected override void Update()
    {
        if (Joystick.IsAlive() && StickText.IsAlive())
        {
            int n = Append("Stick ", 0);
            n = AppendNumber(Joystick.Horizontal, n);
            n = Append(", ", n);
            n = AppendNumber(Joystick.Vertical, n);
            StickText.SetText(_buffer.AsSpan(0, n));
        }
        if (Slider.IsAlive())
        {
            SliderText?.SetNumber(Slider.Value, "0.00");
            if (Health.IsAlive()) Health.FillAmount = Slider.Value;
        }
        if (Gauge.IsAlive())
        {
            float f = 0.5f + 0.45f * MathF.Sin(Time.GameTime * 0.8f);
            Gauge.FillAmount = f;
            AmmoText?.SetNumber((long)MathF.Round(f * 100f));
        }
    }

    int Append(string s, int at)
    {
        s.AsSpan().CopyTo(_buffer.AsSpan(at));
        return at + s.Length;
    }

    int AppendNumber(float v, int at)
    {
        v.TryFormat(_buffer.AsSpan(at), out int written, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        return at + written;
    }

    public void OnPlayPressed()
    {
        _clicks++;
        _coins += 250;
        if (ClickText.IsAlive())
        {
            int n = Append("Clicks: ", 0);
            _clicks.TryFormat(_buffer.AsSpan(n), out int w);
            ClickText.SetText(_buffer.AsSpan(0, n + w));
        }
        Coins?.SetNumber(_coins);
        if (CoinsRow.IsAlive())
        {
            // The row takes the new width of the number.
            CoinsRow.Enabled = false;
            CoinsRow.Enabled = true;
        }
    }

    public void OnFirePressed()
    {
        if (!FireAnimator.IsAlive()) return;
        FireAnimator.SetState(FireAnimator.IsInState("Pulsate") ? "Idle" : "Pulsate");
    }
}
