using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The endless ground: nine tiles of the stage's picture in a 3 × 3 block around the role. When the role is more
/// than one tile from the block's centre along x or y, the centre moves one tile that way (one move a frame) and
/// the tiles are laid out again, mirrored so that side-by-side tiles meet edge to edge and the tile under the role
/// keeps its look. At the start of every run (a new role object) the block snaps to the role's tile, so a run never
/// opens with the ground catching up.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>
    /// Size of the 3 × 3 block. The role may stand up to one tile from the block's centre before the block moves, so
    /// a tile must be at least as tall as the whole view (21.3 units of the portrait screen) for the block to cover
    /// the screen everywhere: tiles of 22 units, the ground picture drawn at about 14.5 pixels a unit.
    /// </summary>
    public const float DefaultMapSize = 66f;

    private static MapManager? _instance;

    public float MapWidth = DefaultMapSize;
    public float MapHeight = DefaultMapSize;
    public Vector2 MapCenterPos;
    public readonly GameObject[] MapChilds = new GameObject[9];
    public float CellWidth;
    public float CellHeight;
    public int indexOffsetX;
    public int indexOffsetY;
    public int playerMapIndex = 4;
    public int swapTime;

    private readonly SpriteRenderer[] _tiles = new SpriteRenderer[9];
    private GameObject? _seenRole;
    private Vector2 _askedSize = new(DefaultMapSize, DefaultMapSize);

    static MapManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static MapManager? Instance => _instance;

    /// <summary>The picture entry last shown ("Map1" … "Map5"); null before the first stage.</summary>
    public string? CurMapName { get; private set; }

    /// <summary>The picture last loaded; null when its resource is missing.</summary>
    public Sprite? CurMapSprite { get; private set; }

    /// <summary>The renderer of tile <paramref name="index"/> (0–8, row-major from the top left).</summary>
    public SpriteRenderer Tile(int index) => _tiles[index];

    /// <summary>Shows the picture of stage number <paramref name="level"/> (1-based) on all nine tiles.</summary>
    public void RefreshMap(int level)
    {
        CurMapName = VornGameConfig.GetLevelMap(level);
        CurMapSprite = Resources.Load<Sprite>(string.Format(VornGameConfig.MapPathFormat, CurMapName));
        for (int i = 0; i < _tiles.Length; i++)
        {
            _tiles[i].Sprite = CurMapSprite;
        }
    }

    /// <summary>The centre of tile slot (<paramref name="row"/>, <paramref name="col"/>), both 1–3, row 1 at the top.</summary>
    public Vector2 CalMapPos(int row, int col)
    {
        float x = col switch { 1 => MapCenterPos.X - CellWidth, 3 => MapCenterPos.X + CellWidth, _ => MapCenterPos.X };
        float y = row switch { 1 => MapCenterPos.Y + CellHeight, 3 => MapCenterPos.Y - CellHeight, _ => MapCenterPos.Y };
        return new Vector2(x, y);
    }

    /// <summary>Puts the block's centre on the tile under <paramref name="position"/> and lays the tiles out there.</summary>
    public void SnapTo(Vector2 position)
    {
        MapCenterPos = new Vector2(MathF.Round(position.X / CellWidth) * CellWidth, MathF.Round(position.Y / CellHeight) * CellHeight);
        indexOffsetX = 0;
        indexOffsetY = 0;
        PlaceTiles();
        playerMapIndex = 4;
    }

    protected override void Awake()
    {
        _instance = this;
        CellWidth = MapWidth / 3f;
        CellHeight = MapHeight / 3f;
        for (int i = 0; i < 9; i++)
        {
            var tile = new GameObject("MapCell_" + i);
            tile.Transform.SetParent(Transform, worldPositionStays: false);
            var r = tile.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Ground, Size = new Vector2(CellWidth, CellHeight) });
            // A checkerboard of mirrorings: every two neighbours are mirror images across their shared edge.
            r.FlipX = i % 3 % 2 == 1;
            r.FlipY = i / 3 % 2 == 1;
            MapChilds[i] = tile;
            _tiles[i] = r;
        }

        PlaceTiles();
    }

    /// <summary>Resizes the block (three tiles a side) and lays the tiles out again around the same centre.</summary>
    public void SetBlockSize(float width, float height)
    {
        _askedSize = new Vector2(width, height);
        Resize(width, height);
    }

    private void Resize(float width, float height)
    {
        MapWidth = width;
        MapHeight = height;
        CellWidth = MapWidth / 3f;
        CellHeight = MapHeight / 3f;
        for (int i = 0; i < 9; i++)
        {
            _tiles[i].Size = new Vector2(CellWidth, CellHeight);
        }

        PlaceTiles();
    }

    protected override void Start()
    {
        SetBlockSize(MapWidth, MapHeight);

        // An endless run keeps the last stage's picture; before any stage has been played that is the first one,
        // not a bare ground.
        if (CurMapSprite is null)
        {
            RefreshMap(1);
        }
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null || !game.IsGameRunning())
        {
            return;
        }

        var role = RoleManager.Instance?.roleController?.GameObject;
        if (role is null || role.IsDestroyed)
        {
            _seenRole = null;
            return;
        }

        var p = role.Transform.LocalPosition;
        if (FitView() || !ReferenceEquals(role, _seenRole))
        {
            _seenRole = role;
            SnapTo(new Vector2(p.X, p.Y));
            return;
        }

        Follow(new Vector2(p.X, p.Y));
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>
    /// A tile must be at least as wide and as tall as the view for the block to cover it wherever the role stands
    /// (see <see cref="DefaultMapSize"/>). A wide screen's view is wider than the portrait one, so there the block
    /// grows to whole units that cover it (square tiles, so the picture keeps its shape); the portrait view keeps the
    /// size set. True when the block changed size, so the caller lays it out around the role again.
    /// </summary>
    internal bool FitView()
    {
        var size = _askedSize;
        if (Camera2D.Main is { } cam && cam.UnitsAcross > BattleView.PortraitUnitsAcross + 0.01f)
        {
            float side = MathF.Max(MathF.Max(size.X, size.Y), 3f * MathF.Ceiling(MathF.Max(cam.UnitsAcross, cam.HalfHeight * 2f) - 0.01f));
            size = new Vector2(side, side);
        }

        if (MathF.Abs(size.X - MapWidth) < 0.01f && MathF.Abs(size.Y - MapHeight) < 0.01f)
        {
            return false;
        }

        Resize(size.X, size.Y);
        return true;
    }

    /// <summary>One frame of following a role at <paramref name="p"/>: at most one move of the centre.</summary>
    internal void Follow(Vector2 p)
    {
        float u = (p.X - MapCenterPos.X) / CellWidth;
        float v = (p.Y - MapCenterPos.Y) / CellHeight;
        int col = u < -0.5f ? 0 : u > 0.5f ? 2 : 1;
        int row = v > 0.5f ? 0 : v < -0.5f ? 2 : 1;
        playerMapIndex = (3 * row) + col;

        float dx = p.X - MapCenterPos.X;
        float dy = p.Y - MapCenterPos.Y;
        if (dx <= -CellWidth)
        {
            MapCenterPos.X -= CellWidth;
            (indexOffsetX, indexOffsetY) = (-1, 0);
        }
        else if (dx > CellWidth)
        {
            MapCenterPos.X += CellWidth;
            (indexOffsetX, indexOffsetY) = (1, 0);
        }
        else if (dy <= -CellHeight)
        {
            MapCenterPos.Y -= CellHeight;
            (indexOffsetX, indexOffsetY) = (0, -1);
        }
        else if (dy > CellHeight)
        {
            MapCenterPos.Y += CellHeight;
            (indexOffsetX, indexOffsetY) = (0, 1);
        }
        else
        {
            return;
        }

        SwapMapCell();
    }

    private void SwapMapCell()
    {
        var under = _tiles[playerMapIndex];
        bool fx = under.FlipX;
        bool fy = under.FlipY;
        PlaceTiles();
        int c = playerMapIndex + (3 * indexOffsetY) - indexOffsetX;
        // Mirrorings alternate from the role's tile outward: a tile an even number of columns (rows) away looks like it.
        // (Only "the same column or not" would give two equal neighbours when the role's tile is at an edge.)
        for (int j = 0; j < 9; j++)
        {
            _tiles[j].FlipX = Math.Abs((j % 3) - (c % 3)) % 2 == 0 ? fx : !fx;
            _tiles[j].FlipY = Math.Abs((j / 3) - (c / 3)) % 2 == 0 ? fy : !fy;
        }

        VornDebug.LogMade(SwapLine(playerMapIndex, c));
        swapTime++;
    }

    // The log line of a swap for each tile the role stands on and each tile number the shift can name (four either
    // side), made once: walking onto another tile in a crowded battle writes its line without building it.
    private static readonly string[] SwapLines = MakeSwapLines();

    private static string[] MakeSwapLines()
    {
        var lines = new string[9 * 9];
        for (int p = 0; p < 9; p++)
        {
            for (int d = 0; d < 9; d++)
            {
                lines[(p * 9) + d] = SwapText(p, p + d - 4);
            }
        }

        return lines;
    }

    private static string SwapLine(int index, int c)
    {
        int d = c - index + 4;
        return (uint)index < 9 && (uint)d < 9 ? SwapLines[(index * 9) + d] : SwapText(index, c);
    }

    private static string SwapText(int index, int c) => VornDebug.LogText("当前中心index " + index + "  " + c);

    private void PlaceTiles()
    {
        for (int i = 0; i < 9; i++)
        {
            var pos = CalMapPos((i / 3) + 1, (i % 3) + 1);
            var t = MapChilds[i].Transform;
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(pos.X, pos.Y, local.Z);
        }
    }
}
