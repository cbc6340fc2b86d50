namespace Nestbreaker.Engine;

/// <summary>Which frame a transform operation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
