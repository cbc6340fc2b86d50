/*
 * Gives the lifecycle, scene, scheduling and template tests a common witness: each hook appends
 * its label and name to one static list, whose order is the order of the calls.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets as "name:Call" into a shared list.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Public so tests can rename it; calls made before that appear under "r".
    /// </summary>
    public string Label = "r";

    protected override void Awake() => Log.Add(Label + ":Awake");
    protected override void OnEnable() => Log.Add(Label + ":OnEnable");
    protected override void Start() => Log.Add(Label + ":Start");
    protected override void FixedUpdate() => Log.Add(Label + ":FixedUpdate");
    protected override void Update() => Log.Add(Label + ":Update");
    protected override void LateUpdate() => Log.Add(Label + ":LateUpdate");
    protected override void OnDisable() => Log.Add(Label + ":OnDisable");
    protected override void OnDestroy() => Log.Add(Label + ":OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Log.Add(Label + ":Focus" + hasFocus);

    public void Ping() => Log.Add(Label + ":Ping");
    /// <summary>
    /// Private, so scheduling it by name shows that access level does not matter.
    /// </summary>
    void PrivatePing() => Log.Add(Label + ":PrivatePing");
}
