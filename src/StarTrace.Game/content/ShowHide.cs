using StarTrace.Runtime;

namespace StarTrace.Game.Content;

/// <summary>Lets a scene's buttons show and hide this object, as the voice buttons swap each other.</summary>
public sealed class ShowHide : Component
{
    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);
}
