namespace StarTrace.Runtime;

/// <summary>The callbacks the runtime makes into components; used to name them in error log lines.</summary>
public enum ComponentCall { Create, Activate, Start, Frame, Deactivate, Destroyed, Overlap2D, TriggerEnter3D, PointerPress }
