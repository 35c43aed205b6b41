using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

#pragma warning disable CS8981 // scenes bind the kind by this exact name
/// <summary>A marker without behaviour that scenes may attach; its start and frame calls do nothing, so it overrides neither.</summary>
public sealed class egg : Component
{
}
#pragma warning restore CS8981
