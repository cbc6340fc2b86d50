namespace Nestbreaker.Engine.Animation;

/// <summary>The value a curve of an animation clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local rotation as Euler angles in degrees (the other two angles keep their values).</summary>
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>A widget's anchored position.</summary>
    AnchoredPositionX, AnchoredPositionY,
    /// <summary>The colour of the object's image or text.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's active flag: on at 0.5 and above; keys hold until the next one.</summary>
    Active,
}
