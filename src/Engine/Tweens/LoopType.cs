namespace Velmo.Engine;

/// <summary>How a tween repeats: not at all, restarting from its start value, or back and forth without end.</summary>
public enum LoopType { None, Loop, PingPong }
