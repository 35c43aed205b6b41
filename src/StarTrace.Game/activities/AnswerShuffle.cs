using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// Deals an answer level's tiles out to their places afresh every play, so the right answer is never found
/// by where it stood last time. Each place has its colour, so a colour says nothing about the number either.
/// A tile made again after a wrong answer (<see cref="AnswerTile"/>) goes back to the place it was dealt.
/// </summary>
public sealed class AnswerShuffle : Component
{
    /// <summary>The tiles' names (their <c>select</c> names), one for each place.</summary>
    public string[] Tiles = Array.Empty<string>();

    /// <summary>The places the tiles are dealt to, in world units.</summary>
    public Vector2[] Homes = Array.Empty<Vector2>();

    /// <summary>The colour of each place, given to the tile dealt there.</summary>
    public Rgba[] Colors = Array.Empty<Rgba>();

    /// <summary>0 deals a new order every play; any other number always deals the same one.</summary>
    public int Seed;

    private Dictionary<string, int>? _placeOf;

    /// <summary>True once the first tiles are dealt; a tile placed after that is one made again.</summary>
    public bool Dealt { get; private set; }

    /// <summary>The shuffle of <paramref name="world"/>'s running answer level, if it has one.</summary>
    public static AnswerShuffle? Of(World world) => world.FindComponent<AnswerShuffle>();

    /// <summary>The place dealt to the tile named <paramref name="name"/>, or -1 for a name that has none.</summary>
    public int PlaceOf(string name)
    {
        if (_placeOf == null) Deal();
        return _placeOf!.TryGetValue(name, out int place) ? place : -1;
    }

    /// <summary>Stands a tile on its place, in its place's colour; a tile without a place stays where it is.</summary>
    public void Place(SceneObject tile)
    {
        var marker = tile.GetComponent<select>();
        if (marker == null) return;
        int place = PlaceOf(marker.numberName);
        if (place < 0 || place >= Homes.Length) return;
        tile.Position = new Vector3(Homes[place], tile.Position.Z);
        if (place < Colors.Length && tile.GetComponent<SpriteRenderer>() is { } look) look.Color = Colors[place];
    }

    protected override void OnStart()
    {
        foreach (var child in Object.Children)
            Place(child);
        Dealt = true;
    }

    private void Deal()
    {
        if (Tiles.Length > Homes.Length)
            Log.Error($"AnswerShuffle on '{Object.Path}' has {Tiles.Length} tiles for {Homes.Length} places; the tiles beyond stay where they are");
        var random = Seed == 0 ? new Random() : new Random(Seed);
        var places = Enumerable.Range(0, Homes.Length).ToArray();
        random.Shuffle(places);
        _placeOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Tiles.Length && i < places.Length; i++)
            _placeOf.TryAdd(Tiles[i], places[i]);
    }
}
