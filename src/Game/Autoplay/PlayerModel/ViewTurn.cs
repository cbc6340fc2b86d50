namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// How a person's hand turns the view: like a spring with too little damping, so a turn speeds up, swings a
/// little past where it was meant to stop and comes back (the profile's overshoot, reached after its peak
/// time), and never faster than the profile's turn speed. Works in degrees of heading and pitch; each frame
/// takes the angles still to go and gives the angles to turn now.
/// </summary>
public sealed class ViewTurn
{
    readonly float _omega, _zeta, _maxSpeed;
    float _yawSpeed, _pitchSpeed;

    public ViewTurn(in PlayerProfile profile)
    {
        // A step response of a spring-damper overshoots by exp(-pi z / sqrt(1 - z^2)) and peaks at pi / (w sqrt(1 - z^2)).
        float overshoot = Math.Clamp(profile.Overshoot, 1e-4f, 0.9f);
        float log = MathF.Log(overshoot);
        _zeta = -log / MathF.Sqrt(MathF.PI * MathF.PI + log * log);
        _omega = MathF.PI / (MathF.Max(0.02f, profile.TurnPeakSeconds) * MathF.Sqrt(1f - _zeta * _zeta));
        _maxSpeed = profile.TurnSpeed;
    }

    /// <summary>Degrees a second the view turns now (heading, pitch).</summary>
    public (float Yaw, float Pitch) Speed => (_yawSpeed, _pitchSpeed);

    /// <summary>Stops the hand (a panel took the screen).</summary>
    public void Stop() => _yawSpeed = _pitchSpeed = 0f;

    /// <summary>One frame of <paramref name="dt"/> seconds with these angles still to go; the degrees to turn now.</summary>
    public (float Yaw, float Pitch) Step(float yawToGo, float pitchToGo, float dt)
    {
        if (dt <= 0f) return (0f, 0f);
        float yaw = Swing(yawToGo, ref _yawSpeed, dt);
        float pitch = Swing(pitchToGo, ref _pitchSpeed, dt);
        // The hand is no faster than the profile's turn, however far it has to go.
        float turned = MathF.Sqrt(yaw * yaw + pitch * pitch);
        if (turned > _maxSpeed * dt)
        {
            float k = _maxSpeed * dt / turned;
            yaw *= k;
            pitch *= k;
        }
        float speed = MathF.Sqrt(_yawSpeed * _yawSpeed + _pitchSpeed * _pitchSpeed);
        if (speed > _maxSpeed)
        {
            float k = _maxSpeed / speed;
            _yawSpeed *= k;
            _pitchSpeed *= k;
        }
        return (yaw, pitch);
    }

    // The spring's exact motion over the frame (the goal held still meanwhile), so the swing is the same at any frame rate.
    float Swing(float toGo, ref float speed, float dt)
    {
        float decay = MathF.Exp(-_zeta * _omega * dt);
        float wd = _omega * MathF.Sqrt(1f - _zeta * _zeta);
        float cos = MathF.Cos(wd * dt), sin = MathF.Sin(wd * dt);
        // The angle still to go, e, obeys e'' = -w^2 e - 2 z w e'; the view turns at -e'.
        float e0 = toGo, rate0 = -speed;
        float b = (rate0 + _zeta * _omega * e0) / wd;
        float e1 = decay * (e0 * cos + b * sin);
        float rate1 = decay * (-_zeta * _omega * (e0 * cos + b * sin) + (-e0 * wd * sin + b * wd * cos));
        speed = -rate1;
        return e0 - e1;
    }
}
