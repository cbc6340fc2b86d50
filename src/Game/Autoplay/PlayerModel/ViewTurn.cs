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
        float w2 = _omega * _omega, damp = 2f * _zeta * _omega;
        _yawSpeed += (w2 * yawToGo - damp * _yawSpeed) * dt;
        _pitchSpeed += (w2 * pitchToGo - damp * _pitchSpeed) * dt;
        float speed = MathF.Sqrt(_yawSpeed * _yawSpeed + _pitchSpeed * _pitchSpeed);
        if (speed > _maxSpeed)
        {
            float k = _maxSpeed / speed;
            _yawSpeed *= k;
            _pitchSpeed *= k;
        }
        return (_yawSpeed * dt, _pitchSpeed * dt);
    }
}
