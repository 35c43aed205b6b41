using System.Numerics;

namespace StarTrace.Runtime.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse standing in for one) in this frame, in design pixels.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);
