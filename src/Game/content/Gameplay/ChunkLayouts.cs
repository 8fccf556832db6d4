using System.Numerics;
using Engine.Graphics;

/// <summary>
/// The authored layouts of the nine ground chunks. Every chunk has the same crossroads, so roads run on
/// across chunk borders however the grid is re-centred; what stands between the roads differs. The
/// layouts are made by code from a fixed seed per chunk, so they are the same in every run.
/// Rules the layouts keep: the road along z stays drivable end to end (barriers there leave a lane), the
/// middle chunk's road ahead of the start is clear, solid pieces never overlap, nothing leaves the chunk.
/// </summary>
public static class ChunkLayouts
{
    public const float Half = ChunkLogic.PITCH / 2f;
    public const float RoadHalfWidth = 5f;

    /// <summary>Keeps a strip free between pieces, wide enough for a car to pass.</summary>
    public const float Clearance = 2.5f;

    private static readonly Color[] GroundColors =
    {
        Color.FromHex("#7BC86C"), Color.FromHex("#8FD175"), Color.FromHex("#A3D67C"), Color.FromHex("#E6D395"),
    };

    private static readonly Color[] BuildingColors =
    {
        Color.FromHex("#F7B2AD"), Color.FromHex("#A7C7E7"), Color.FromHex("#FDF29B"), Color.FromHex("#C8B6E6"),
        Color.FromHex("#B5EAD7"), Color.FromHex("#FFD3B0"),
    };

    public static readonly Color Road = Color.FromHex("#5E6570");
    public static readonly Color Marking = Color.FromHex("#F4F4F4");
    public static readonly Color Crate = Color.FromHex("#B9814A");
    public static readonly Color Barrier = Color.FromHex("#E5483F");
    public static readonly Color Cone = Color.FromHex("#FF8C1A");
    public static readonly Color Trunk = Color.FromHex("#8B5A2B");
    public static readonly Color Crown = Color.FromHex("#3F9B4B");
    public static readonly Color RampColor = Color.FromHex("#FFC83D");

    /// <summary>The colour of chunk <paramref name="layout"/>'s grass.</summary>
    public static Color GroundColor(int layout) => GroundColors[(layout * 7) % GroundColors.Length];

    /// <summary>The pieces of the chunk authored for place <paramref name="layout"/> (1 to 9).</summary>
    public static IReadOnlyList<ChunkProp> For(int layout)
    {
        if (layout is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(layout), "chunks are numbered 1 to 9");
        var builder = new LayoutBuilder(layout);
        builder.Roads();
        builder.RoadFeatures();
        builder.Buildings();
        builder.Trees();
        builder.Scatter();
        builder.TruckPoints();
        return builder.Props;
    }

    private sealed class LayoutBuilder
    {
        private readonly int _layout;
        private uint _state;

        public LayoutBuilder(int layout)
        {
            _layout = layout;
            _state = 0x9E3779B9u ^ (uint)(layout * 2654435761u);
        }

        public List<ChunkProp> Props { get; } = new();

        public void Roads()
        {
            Add(PropKind.Paint, new Vector3(0, 0, 0), new Vector3(2 * RoadHalfWidth, 0.02f, 2 * Half), Road);
            Add(PropKind.Paint, new Vector3(0, 0, 0), new Vector3(2 * Half, 0.02f, 2 * RoadHalfWidth), Road);
            for (float z = -45f; z <= 45f; z += 10f)
            {
                if (MathF.Abs(z) < RoadHalfWidth + 2) continue;
                Add(PropKind.Paint, new Vector3(0, 0.02f, z), new Vector3(0.5f, 0.02f, 4f), Marking);
                Add(PropKind.Paint, new Vector3(z, 0.02f, 0), new Vector3(4f, 0.02f, 0.5f), Marking);
            }
        }

        /// <summary>Ramps on some roads, chicanes of barriers on others; the start chunk's road stays clear.</summary>
        public void RoadFeatures()
        {
            switch (_layout)
            {
                case 2 or 8:
                    Add(PropKind.Ramp, new Vector3(0, 0, 24), new Vector3(8, 2.2f, 10), RampColor);
                    break;
                case 4 or 6:
                    Add(PropKind.Ramp, new Vector3(_layout == 4 ? -26 : 26, 0, 0), new Vector3(8, 2.2f, 10), RampColor, yaw: 90f);
                    break;
                case 3 or 7 or 9:
                    // A chicane: a barrier from each side in turn; the car weaves between them.
                    Add(PropKind.Barrier, new Vector3(-3.5f, 0, -34), new Vector3(7, 1.2f, 1), Barrier);
                    Add(PropKind.Barrier, new Vector3(3.5f, 0, -22), new Vector3(7, 1.2f, 1), Barrier);
                    break;
                case 1:
                    Add(PropKind.Ramp, new Vector3(0, 0, -24), new Vector3(8, 2.2f, 10), RampColor);
                    break;
            }
            // Cones along the cross road, never on the road along z.
            for (int i = 0; i < 3; i++)
            {
                float x = (Next() > 0.5f ? 1 : -1) * (14f + 30f * Next());
                TryAdd(PropKind.Cone, new Vector3(x, 0, -4f + 8f * Next()), new Vector3(0.8f, 1.1f, 0.8f), Cone, 0f);
            }
        }

        /// <summary>Blocks set back from the roads, one to three a quarter, leaving a belt of open ground.</summary>
        public void Buildings()
        {
            foreach (var (sx, sz) in Quarters)
            {
                int count = 1 + (int)(Next() * 3f);
                for (int i = 0; i < count; i++)
                {
                    for (int attempt = 0; attempt < 12; attempt++)
                    {
                        var size = new Vector3(9f + 9f * Next(), 7f + 18f * Next(), 9f + 9f * Next());
                        float x = sx * (20f + 24f * Next());
                        float z = sz * (20f + 24f * Next());
                        x = Math.Clamp(x, -Half + size.X / 2f + 1f, Half - size.X / 2f - 1f);
                        z = Math.Clamp(z, -Half + size.Z / 2f + 1f, Half - size.Z / 2f - 1f);
                        if (TryAdd(PropKind.Building, new Vector3(x, 0, z), size, BuildingColors[(int)(Next() * BuildingColors.Length) % BuildingColors.Length], 0f)) break;
                    }
                }
            }
        }

        public void Trees()
        {
            int count = 4 + (int)(Next() * 4f);
            for (int i = 0; i < count; i++)
            {
                float side = Next() > 0.5f ? 1f : -1f;
                bool alongZ = Next() > 0.5f;
                float along = (Next() > 0.5f ? 1 : -1) * (12f + 34f * Next());
                float off = side * (RoadHalfWidth + 3.5f + 3f * Next());
                var p = alongZ ? new Vector3(off, 0, along) : new Vector3(along, 0, off);
                TryAdd(PropKind.Tree, p, new Vector3(2.2f, 6f + 2f * Next(), 2.2f), Crown, 0f);
            }
        }

        /// <summary>Crates and barriers in the open ground between roads and buildings.</summary>
        public void Scatter()
        {
            int count = 4 + (int)(Next() * 3f);
            for (int i = 0; i < count; i++)
            {
                for (int attempt = 0; attempt < 12; attempt++)
                {
                    bool crate = Next() > 0.4f;
                    var size = crate ? new Vector3(2.5f, 2.5f, 2.5f) : new Vector3(4f, 1.2f, 1f);
                    var (sx, sz) = Quarters[(int)(Next() * 4f) % 4];
                    var p = new Vector3(sx * (11f + 36f * Next()), 0, sz * (11f + 36f * Next()));
                    if (TryAdd(crate ? PropKind.Crate : PropKind.Barrier, p, size, crate ? Crate : Barrier, 90f * (int)(Next() * 2f))) break;
                }
            }
        }

        /// <summary>Truck places on the road along z, where nothing stands on the ground the truck and its plate need.</summary>
        public void TruckPoints()
        {
            foreach (float z in new[] { -25f, 25f })
            {
                var spot = new ChunkProp(PropKind.TruckPoint, new Vector3(0, 0, z), FinishTruckTemplate.Footprint, 0f, Marking);
                if (!Props.Any(p => (p.IsSolid || p.Kind == PropKind.Ramp) && Overlaps(p, spot, 0f))) Props.Add(spot);
            }
        }

        private static readonly (float, float)[] Quarters = { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) };

        private void Add(PropKind kind, Vector3 p, Vector3 size, Color color, float yaw = 0f) =>
            Props.Add(new ChunkProp(kind, p, size, yaw, color));

        private bool TryAdd(PropKind kind, Vector3 p, Vector3 size, Color color, float yaw)
        {
            var prop = new ChunkProp(kind, p, size, yaw, color);
            var (minX, minZ, maxX, maxZ) = prop.Footprint;
            if (minX < -Half || maxX > Half || minZ < -Half || maxZ > Half) return false;
            // The road along z is kept free; the cross road only of buildings.
            if (minX < RoadHalfWidth && maxX > -RoadHalfWidth) return false;
            if (!prop.IsObstacle && minZ < RoadHalfWidth && maxZ > -RoadHalfWidth) return false;
            foreach (var other in Props)
            {
                if ((other.IsSolid || other.Kind == PropKind.Ramp) && Overlaps(other, prop, Clearance)) return false;
            }
            Props.Add(prop);
            return true;
        }

        private static bool Overlaps(ChunkProp a, ChunkProp b, float margin)
        {
            var fa = a.Footprint;
            var fb = b.Footprint;
            return fa.MinX - margin < fb.MaxX && fb.MinX - margin < fa.MaxX && fa.MinZ - margin < fb.MaxZ && fb.MinZ - margin < fa.MaxZ;
        }

        /// <summary>A value in [0, 1) from the chunk's own sequence.</summary>
        private float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }
    }
}
