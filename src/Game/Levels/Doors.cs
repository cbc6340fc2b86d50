using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A door that opens once the aliens guarding it are gone and the player comes near; it never closes
/// again. It checks every <see cref="updateTime"/> seconds, not every frame. The door's own object
/// carries the animator (state "Open") and the sound source played when it opens.
/// </summary>
public class Doors : Behaviour
{
    /// <summary>The state the door's animator is asked for when it opens.</summary>
    public const string OpenState = "Open";

    /// <summary>The player must be closer than this (3-D distance) for the door to open.</summary>
    public const float OpenDistance = 3f;

    /// <summary>The aliens (or eggs) that must be gone first; an empty or destroyed entry counts as gone.</summary>
    public SceneObject?[]? aliens;

    /// <summary>The door has opened.</summary>
    protected bool _opened;

    /// <summary>The player's body, found at start-up.</summary>
    public SceneObject? Player;

    /// <summary>Seconds of frame time since the last check.</summary>
    protected float _delta;

    /// <summary>Seconds between checks.</summary>
    public float updateTime = 2f;

    bool _otherConditions = true;

    /// <summary>A further condition that must hold before the door may open; true unless a subclass says otherwise.</summary>
    public virtual bool OtherConditions
    {
        get => _otherConditions;
        set => _otherConditions = value;
    }

    /// <summary>True once the door has opened.</summary>
    public bool IsOpened => _opened;

    /// <summary>The player's body is near enough for the door to notice it (closer than <see cref="OpenDistance"/>).</summary>
    public bool PlayerNear => PlayerDistance() < OpenDistance;

    /// <summary>
    /// The door will open at its next check as things stand: it is still closed, its other condition
    /// holds, its aliens are gone and the player is near.
    /// </summary>
    public bool WillOpen => !_opened && OtherConditions && !AnyAlienLeft() && PlayerNear;

    protected override void Start()
    {
        var body = SceneObject.FindObjectOfType<RigidbodyFirstPersonController>();
        Player = body != null ? body.SceneObject : null;
    }

    protected override void Update()
    {
        if (_opened || !OtherConditions) return;
        _delta += Time.DeltaTime;
        if (!Time.Reached(_delta, updateTime)) return;
        if (AnyAlienLeft())
        {
            _delta = 0f;
            return;
        }
        if (Player.IsAlive() && PlayerDistance() < OpenDistance) Open();
        _delta = 0f;
    }

    /// <summary>The 3-D distance from the door to the player's body (infinite without a player).</summary>
    protected float PlayerDistance() =>
        Player.IsAlive() ? System.Numerics.Vector3.Distance(Player.Transform.Position, Transform.Position) : float.PositiveInfinity;

    bool AnyAlienLeft()
    {
        var list = aliens;
        if (list == null) return false;
        for (int i = 0; i < list.Length; i++)
            if (list[i].IsAlive()) return true;
        return false;
    }

    void Open()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.SetState(OpenState);
        else Log.Warning($"Door '{SceneObject.Path}' has no animator; it opens without moving.");
        var sound = GetComponent<SoundSource>();
        if (sound != null) sound.Play();
        _opened = true;
    }

    /// <summary>Empties the first entry that names <paramref name="alien"/> (an egg that hatched counts as gone).</summary>
    public bool ForgetAlien(SceneObject alien)
    {
        var list = aliens;
        if (list == null) return false;
        for (int i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], alien))
            {
                list[i] = null;
                return true;
            }
        }
        return false;
    }
}
