using System.Numerics;
using Engine.Core;

/// <summary>
/// Where coin bags stand on each ground chunk: close beside the middle of the roads, where a car driving on takes them, clear of ramps,
/// barriers and everything solid. The places are fixed per layout, so every run has the same bags.
/// </summary>
public static class CoinBagPlaces
{
    public const int BagsPerChunk = 2;

    /// <summary>Keeps a bag this far from anything solid, so a car taking it does not hit something.</summary>
    public const float Margin = 1.5f;

    private static readonly Vector3[] Candidates =
    {
        new(1.5f, 0f, 16f), new(-1.5f, 0f, 36f), new(-1.5f, 0f, -14f), new(1.5f, 0f, -40f),
        new(18f, 0f, 1.5f), new(-36f, 0f, -1.5f), new(1.5f, 0f, 42f), new(-1.5f, 0f, 8f),
    };

    /// <summary>The bag places of chunk <paramref name="layout"/>, in the chunk's own coordinates.</summary>
    public static IReadOnlyList<Vector3> For(int layout)
    {
        var props = ChunkLayouts.For(layout);
        var places = new List<Vector3>(BagsPerChunk);
        for (int i = 0; i < Candidates.Length && places.Count < BagsPerChunk; i++)
        {
            var spot = Candidates[(i + layout) % Candidates.Length];
            if (props.All(p => !(p.IsSolid || p.Kind == PropKind.Ramp) || !Near(p, spot))) places.Add(spot);
        }
        return places;
    }

    /// <summary>Stands the bags of chunk <paramref name="layout"/> on <paramref name="chunk"/>; they move with it.</summary>
    public static void Place(SceneObject chunk, int layout)
    {
        var template = chunk.Runtime.Templates.Find(PickupTemplates.CoinBagPath);
        if (template == null) return;
        foreach (var spot in For(layout))
        {
            var bag = template.Instantiate(chunk.Transform);
            bag.Transform.LocalPosition = spot;
        }
    }

    private static bool Near(ChunkProp prop, Vector3 spot)
    {
        var (minX, minZ, maxX, maxZ) = prop.Footprint;
        return spot.X > minX - Margin && spot.X < maxX + Margin && spot.Z > minZ - Margin && spot.Z < maxZ + Margin;
    }
}
