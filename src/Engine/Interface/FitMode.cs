namespace Nestbreaker.Engine.Interface;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }
