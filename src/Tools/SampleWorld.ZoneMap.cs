using System.Numerics;
using World;

namespace Tools;

public static partial class SampleWorld
{
    public const int ZoneGridSize = 64;

    /// <summary>World units per zone cell: the zone grid spans the map.</summary>
    public const float CellSize = MapSize / ZoneGridSize;

    public const int IslandGuid = 1;

    private const int Half = ZoneGridSize / 2;
    private const byte SeaCell = 1;
    private const byte IslandCell = 2;
    private const byte PortCell = 3;

    /// <summary>The port cell of the island, on its east shore in zone 1.</summary>
    public static int PortIndex => CellIndex(14, 12);

    /// <summary>Four zones, one per quarter of a 64 × 64 grid (1 bottom left, 2 bottom right, 3 top left, 4 top right), a border strip on each zone's inner edges, a strip along each shared border, and a 4 × 4 island with a port in zone 1.</summary>
    public static WorldZoneMapData ZoneMap()
    {
        var zones = new[] { Zone(1, 0, 0, PortIndex), Zone(2, Half, 0, -1), Zone(3, 0, Half, -1), Zone(4, Half, Half, -1) };
        var map = new WorldZoneMapData
        {
            width = ZoneGridSize,
            height = ZoneGridSize,
            grid2zone = new short[ZoneGridSize * ZoneGridSize],
            grids = new byte[ZoneGridSize * ZoneGridSize],
            grid2Island = new short[ZoneGridSize * ZoneGridSize],
            zones = new OrderedDictionary<short, WorldZoneData>(zones.Select(zone => KeyValuePair.Create(zone.ZoneId, zone))),
        };
        for (var y = 0; y < ZoneGridSize; y++)
        for (var x = 0; x < ZoneGridSize; x++)
        {
            map.grid2zone[CellIndex(x, y)] = (short)(1 + (x >= Half ? 1 : 0) + (y >= Half ? 2 : 0));
            map.grids[CellIndex(x, y)] = SeaCell;
        }

        for (var y = 10; y < 14; y++)
        for (var x = 10; x < 14; x++)
        {
            map.grids[CellIndex(x, y)] = IslandCell;
            map.grid2Island[CellIndex(x, y)] = IslandGuid;
        }

        map.grids[PortIndex] = PortCell;
        map.grid2Island[PortIndex] = IslandGuid;
        map.islands = new() { [IslandGuid] = new WorldIslandData { guid = IslandGuid, ports = [PortIndex] } };
        map.businessEdgeDatas = [Border(0, 1, 2, new(Half, 0), new(Half, Half)), Border(1, 1, 3, new(0, Half), new(Half, Half)),
            Border(2, 2, 4, new(Half, Half), new(ZoneGridSize, Half)), Border(3, 3, 4, new(Half, Half), new(Half, ZoneGridSize))];
        return map;
    }

    private static int CellIndex(int x, int y) => y * ZoneGridSize + x;

    /// <summary>A 32 × 32 zone with its centre, and a strip one cell wide along the sides it shares with other zones.</summary>
    private static WorldZoneData Zone(short id, int x, int y, int port)
    {
        var zone = new WorldZoneData
        {
            ZoneId = id, Level = id, PortIndex = port, X = (short)x, Y = (short)y, W = Half, H = Half,
            Cx = (short)(x + Half / 2), Cy = (short)(y + Half / 2),
        };
        var innerX = x == 0 ? Half : x;
        var innerY = y == 0 ? Half : y;
        var alongX = new[] { CellCorner(innerX, y), CellCorner(innerX, y + Half) };
        var alongY = new[] { CellCorner(x, innerY), CellCorner(x + Half, innerY) };
        var inward = x == 0 ? -CellSize : CellSize;
        var upward = y == 0 ? -CellSize : CellSize;
        zone.vertexs =
        [
            alongX[0], alongX[1], alongX[0] + new Vector3(inward, 0, 0), alongX[1] + new Vector3(inward, 0, 0),
            alongY[0], alongY[1], alongY[0] + new Vector3(0, 0, upward), alongY[1] + new Vector3(0, 0, upward),
        ];
        zone.triangles = [0, 1, 2, 2, 1, 3, 4, 5, 6, 6, 5, 7];
        var sideNeighbour = (short)(id + (x == 0 ? 1 : -1));
        var rowNeighbour = (short)(id + (y == 0 ? 2 : -2));
        zone.edgeNeigbours = [sideNeighbour, sideNeighbour, rowNeighbour, rowNeighbour];
        zone.vertexSorts = [1, 1, 2, 2, 1, 1, 2, 2];
        zone.vertCount1 = 4;
        zone.vertCount2 = 4;
        return zone;
    }

    /// <summary>A strip one cell wide centred on the border from <paramref name="from"/> to <paramref name="to"/> (cell corners).</summary>
    private static WorldBusinessEdgeData Border(int index, int b1, int b2, Vector2 from, Vector2 to)
    {
        var across = from.X == to.X ? new Vector3(CellSize / 2, 0, 0) : new Vector3(0, 0, CellSize / 2);
        var a = CellCorner(from.X, from.Y);
        var b = CellCorner(to.X, to.Y);
        return new WorldBusinessEdgeData
        {
            index = index, b1 = b1, b2 = b2,
            vertexs = [a - across, b - across, a + across, b + across],
            uvs = [new(0, 0), new(0, 1), new(0, 0), new(0, 1)],
            triangles = [0, 1, 2, 2, 1, 3],
        };
    }

    private static Vector3 CellCorner(float cellX, float cellY) => new(cellX * CellSize, 0, cellY * CellSize);
}
