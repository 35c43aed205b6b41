using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

#pragma warning disable CS8981 // scenes bind the kind by this exact name
/// <summary>Marks an answer object with its name, which the drop target compares character for character.</summary>
public sealed class select : Component
{
    public string numberName = "";
}
#pragma warning restore CS8981
