using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// Where the boss pointer stands and which way it points: pure geometry in canvas points (y up), so the HUD's
/// layout is checked without a window.
/// </summary>
public static class BossCueMath
{
    /// <summary>Pointer pictures, one per this many directions around the circle.</summary>
    public const int Directions = 16;

    /// <summary>
    /// For a target at <paramref name="target"/> seen from <paramref name="from"/>: false while the target is inside
    /// <paramref name="view"/> (the part of the screen the battle shows); otherwise true, with <paramref name="at"/>
    /// where the line from <paramref name="from"/> to the target leaves <paramref name="view"/> shrunk by
    /// <paramref name="inset"/>, and <paramref name="degrees"/> the line's direction (0 right, 90 up).
    /// </summary>
    public static bool EdgePointer(Vector2 target, Vector2 from, RectF view, float inset, out Vector2 at, out float degrees)
    {
        at = default;
        degrees = 0f;
        if (view.Contains(target))
        {
            return false;
        }

        float minX = view.X + inset, maxX = view.XMax - inset, minY = view.Y + inset, maxY = view.YMax - inset;
        if (minX > maxX)
        {
            minX = maxX = view.X + (view.Width * 0.5f);
        }

        if (minY > maxY)
        {
            minY = maxY = view.Y + (view.Height * 0.5f);
        }

        var start = new Vector2(Math.Clamp(from.X, minX, maxX), Math.Clamp(from.Y, minY, maxY));
        var d = target - start;
        degrees = ((MathF.Atan2(d.Y, d.X) * (180f / MathF.PI)) + 360f) % 360f;
        float tx = d.X > 0f ? (maxX - start.X) / d.X : d.X < 0f ? (minX - start.X) / d.X : float.PositiveInfinity;
        float ty = d.Y > 0f ? (maxY - start.Y) / d.Y : d.Y < 0f ? (minY - start.Y) / d.Y : float.PositiveInfinity;
        float t = MathF.Min(MathF.Min(tx, ty), 1f);
        at = start + (d * t);
        return true;
    }

    /// <summary>The picture among <see cref="Directions"/> nearest to <paramref name="degrees"/> (0 points right).</summary>
    public static int DirectionIndex(float degrees)
    {
        float step = 360f / Directions;
        int i = (int)MathF.Round((((degrees % 360f) + 360f) % 360f) / step);
        return i % Directions;
    }

    /// <summary>The boss bar's fill: hit points over the most it had; empty when it never had any.</summary>
    public static float BarFill(int hp, int maxHp) => maxHp > 0 ? Math.Clamp(hp / (float)maxHp, 0f, 1f) : 0f;
}

/// <summary>
/// The HUD's cue for a boss or an elite of the endless waves: a warning across the screen with an alarm when it
/// comes, a health bar under the HUD's top strip while it lives (the newest living one, if several), and a pointer
/// at the screen's edge toward it while it is off screen. Watches the monsters made by
/// <see cref="MonsterManager.CreateBoss"/>; a run that is cleared starts it afresh. Frames allocate nothing: texts
/// change only when the tracked monster does, to cached table strings.
/// </summary>
public sealed class BossCue : Component
{
    /// <summary>Height of the HUD's top strip (the band with the experience bar and the run's figures).</summary>
    public const float TopStripHeight = 150f;

    /// <summary>Gap between the top strip and the boss bar.</summary>
    public const float BarGap = 8f;

    public const float BarHeight = 46f;

    /// <summary>Seconds of battle time the warning stays, fading in and out at its ends.</summary>
    public const float WarningSeconds = 2.6f;

    public const float WarningFadeIn = 0.2f;
    public const float WarningFadeOut = 0.6f;

    /// <summary>How far inside the screen's edge the pointer's centre stays.</summary>
    public const float PointerInset = 44f;

    public RectTransform? warningRoot;
    public CanvasGroup? warningGroup;
    public Text? warningText;
    public GameObject? barRoot;
    public Image? barFill;
    public Text? barLabel;
    public RectTransform? pointer;
    public Image? pointerImage;
    public Sprite[] arrows = [];

    // Monsters made by CreateBoss in this run, as far as this cue has looked; the newest living one is shown.
    private const int MaxTracked = 8;
    private readonly MonsterBase?[] _tracked = new MonsterBase?[MaxTracked];
    private readonly int[] _trackedMaxHp = new int[MaxTracked];
    private int _trackedCount;
    private int _seen;
    private float _warnLeft;
    private MonsterBase? _shown;
    private int _shownMaxHp;

    /// <summary>The monster whose bar shows, or null.</summary>
    public MonsterBase? Shown => _shown;

    /// <summary>True while the bar shows.</summary>
    public bool BarShown => barRoot is { ActiveSelf: true };

    /// <summary>True while the edge pointer shows.</summary>
    public bool PointerShown => pointer is { GameObject.ActiveSelf: true };

    /// <summary>True while the warning shows.</summary>
    public bool WarningShown => warningRoot is { GameObject.ActiveSelf: true };

    /// <summary>The pointer's direction picture now (an index into <see cref="arrows"/>), or −1 when hidden.</summary>
    public int PointerDirection { get; private set; } = -1;

    /// <summary>Forgets every tracked monster and hides the cue (a new run).</summary>
    public void ResetCue()
    {
        Array.Clear(_tracked);
        _trackedCount = 0;
        _seen = 0;
        _warnLeft = 0f;
        _shown = null;
        Hide();
    }

    protected override void Update() => Refresh(Time.ScaledDeltaSeconds);

    /// <summary>One frame of the cue over <paramref name="dt"/> seconds of battle time.</summary>
    public void Refresh(float dt)
    {
        if (MonsterManager.Instance is not { } monsters || GameManager.Instance is not { } game || !game.IsGameRunning())
        {
            if (_trackedCount > 0 || _seen > 0 || _shown is not null)
            {
                ResetCue();
            }

            return;
        }

        var made = monsters.Bosses;
        if (made.Count < _seen)
        {
            ResetCue(); // the run was cleared and a new one began
        }

        while (_seen < made.Count)
        {
            var go = made[_seen++];
            if (go is { IsDestroyed: false } && go.TryGetComponent<MonsterBase>(out var m) && IsAlive(m))
            {
                Track(m);
            }
        }

        StepWarning(dt);
        PickShown();
        ShowBar();
        ShowPointer();
    }

    private static bool IsAlive(MonsterBase m) => !m.IsDestroyed && !m.bDeath && m.GameObject.ActiveInHierarchy;

    private void Track(MonsterBase m)
    {
        if (_trackedCount == MaxTracked)
        {
            // Forget the oldest; a run holds a few bosses alive at most.
            Array.Copy(_tracked, 1, _tracked, 0, MaxTracked - 1);
            Array.Copy(_trackedMaxHp, 1, _trackedMaxHp, 0, MaxTracked - 1);
            _trackedCount--;
        }

        _tracked[_trackedCount] = m;
        _trackedMaxHp[_trackedCount] = Math.Max(m.MaxHP, m.HP);
        _trackedCount++;

        bool boss = IsBoss(m);
        _warnLeft = WarningSeconds;
        if (warningText is not null)
        {
            warningText.Value = BattleStrings.Get(boss ? BattleStrings.BossComing : BattleStrings.EliteComing);
        }

        BattleSound.Play(SoundArt.BossWarning);
    }

    /// <summary>A stage's or a boss wave's boss (its row's type), as against an elite of the endless waves.</summary>
    public static bool IsBoss(MonsterBase m) => m.MonsterInfo is { _Type: (int)MonsterType.Boss };

    private void StepWarning(float dt)
    {
        if (warningRoot is null)
        {
            return;
        }

        if (_warnLeft <= 0f)
        {
            if (warningRoot.GameObject.ActiveSelf)
            {
                warningRoot.GameObject.SetActive(false);
            }

            return;
        }

        if (!warningRoot.GameObject.ActiveSelf)
        {
            warningRoot.GameObject.SetActive(true);
        }

        float shown = WarningSeconds - _warnLeft;
        float alpha = MathF.Min(1f, MathF.Min(shown / WarningFadeIn, _warnLeft / WarningFadeOut));
        if (warningGroup is not null)
        {
            warningGroup.Alpha = alpha;
        }

        _warnLeft -= dt;
    }

    private void PickShown()
    {
        MonsterBase? pick = null;
        int max = 0;
        for (int i = _trackedCount - 1; i >= 0; i--)
        {
            if (_tracked[i] is { } m && IsAlive(m))
            {
                pick = m;
                max = _trackedMaxHp[i];
                break;
            }
        }

        if (!ReferenceEquals(pick, _shown))
        {
            _shown = pick;
            _shownMaxHp = max;
            if (pick is not null && barLabel is not null)
            {
                barLabel.Value = BattleStrings.Get(IsBoss(pick) ? BattleStrings.BossLabel : BattleStrings.EliteLabel);
            }
        }
    }

    private void ShowBar()
    {
        if (barRoot is null)
        {
            return;
        }

        bool show = _shown is not null;
        if (barRoot.ActiveSelf != show)
        {
            barRoot.SetActive(show);
        }

        if (show && barFill is not null)
        {
            barFill.FillAmount = BossCueMath.BarFill(_shown!.HP, _shownMaxHp);
        }
    }

    private void ShowPointer()
    {
        if (pointer is null)
        {
            return;
        }

        bool show = false;
        if (_shown is { } boss)
        {
            var c = WeaponWorld.RoleCenter;
            var from = UIUtility.WorldToCanvas(new Vector2(c.X, c.Y));
            var target = UIUtility.WorldToCanvas(boss.CenterPosition);
            show = BossCueMath.EdgePointer(target, from, View(BarShown), PointerInset, out var at, out float degrees);
            if (show)
            {
                pointer.AnchoredPosition = at;
                int dir = BossCueMath.DirectionIndex(degrees);
                if (dir != PointerDirection && pointerImage is not null && dir < arrows.Length)
                {
                    pointerImage.Sprite = arrows[dir];
                }

                PointerDirection = dir;
            }
        }

        if (!show)
        {
            PointerDirection = -1;
        }

        if (pointer.GameObject.ActiveSelf != show)
        {
            pointer.GameObject.SetActive(show);
        }
    }

    /// <summary>
    /// The part of the canvas where the battle shows: all of it below the top strip (and the bar when shown), which
    /// grow with the HUD's scale.
    /// </summary>
    public static RectF View(bool barShown)
    {
        float cover = (TopStripHeight + (barShown ? BarGap + BarHeight : 0f)) * ScreenLayout.HudScale();
        return new RectF(0f, 0f, RectTransform.CanvasWidth, RectTransform.CanvasHeight - cover);
    }

    private void Hide()
    {
        warningRoot?.GameObject.SetActive(false);
        barRoot?.SetActive(false);
        pointer?.GameObject.SetActive(false);
        PointerDirection = -1;
    }

    /// <summary>
    /// Builds the cue's parts under the HUD's root (above the battle's world, under the hurt overlay): the pointer in
    /// canvas units on <paramref name="root"/>, the warning and the bar on <paramref name="topLayer"/>, the layer of
    /// the top strip, so they stay under the strip at every text size.
    /// </summary>
    public static BossCue Build(Transform root, Transform topLayer)
    {
        var holder = Fill(root, "BossCue");
        var cue = holder.GameObject.AddComponent<BossCue>();
        var top = Fill(topLayer, "BossCueTop");

        var warn = Box(top.Transform, "Warning", BattleFrame.Top, new Vector2(720, 112), new Vector2(0, -(TopStripHeight + BarGap + BarHeight + 120f)));
        cue.warningRoot = warn;
        cue.warningGroup = warn.GameObject.AddComponent<CanvasGroup>();
        Image(warn, null, new Color32(24, 4, 10, 200));
        Image(Box(warn.Transform, "EdgeTop", BattleFrame.Top, new Vector2(720, 5), Vector2.Zero), null, new Color32(226, 58, 64, 255));
        Image(Box(warn.Transform, "EdgeBottom", BattleFrame.Bottom, new Vector2(720, 5), Vector2.Zero), null, new Color32(226, 58, 64, 255));
        cue.warningText = FillLabel(Fill(warn.Transform, "Text", 24, 8, 24, 8), 58, MenuTheme.GoldLight, TextAnchor.MiddleCenter, bold: true);

        var bar = Box(top.Transform, "BossBar", BattleFrame.Top, new Vector2(600, BarHeight), new Vector2(0, -(TopStripHeight + BarGap)));
        cue.barRoot = bar.GameObject;
        Image(bar, MenuArt.Pill, new Color32(20, 10, 16, 235));
        cue.barLabel = Label(bar.Transform, "Label", BattleFrame.Left, new Vector2(110, BarHeight), new Vector2(18, 0), 26, MenuTheme.GoldLight,
            TextAnchor.MiddleLeft, bold: true);
        var track = Fill(bar.Transform, "Track", 128, 11, 20, 11);
        Image(track, null, new Color32(70, 18, 26, 255));
        var fill = Image(Fill(track.Transform, "Fill"), null, new Color32(226, 58, 64, 255));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        cue.barFill = fill;

        cue.arrows = Arrows();
        var arrow = Box(holder.Transform, "Pointer", Vector2.Zero, new Vector2(72, 72), Vector2.Zero);
        arrow.Pivot = new Vector2(0.5f, 0.5f);
        cue.pointer = arrow;
        cue.pointerImage = Image(arrow, null, Color32.White);
        cue.pointerImage.Sprite = cue.arrows[0];

        cue.Hide();
        return cue;
    }

    /// <summary>A red arrow with a light rim for each of the directions, the first pointing right, turning anticlockwise.</summary>
    private static Sprite[] Arrows()
    {
        const int size = 72;
        const float c = size * 0.5f;
        Vector2[] shape = [new(28, 0), new(-18, 21), new(-8, 0), new(-18, -21)];
        var sprites = new Sprite[BossCueMath.Directions];
        var pts = new Vector2[shape.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            float a = i * (MathF.Tau / BossCueMath.Directions);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int k = 0; k < shape.Length; k++)
            {
                var s = shape[k];
                // Canvas up is picture down.
                pts[k] = new Vector2(c + (s.X * cos) - (s.Y * sin), c - ((s.X * sin) + (s.Y * cos)));
            }

            var poly = (Vector2[])pts.Clone();
            var canvas = new ShapeCanvas(size, size)
                .Fill(p => ShapeCanvas.Polygon(p, poly) - 4f, new Color32(255, 240, 220, 255))
                .Fill(p => ShapeCanvas.Polygon(p, poly), new Color32(214, 40, 48, 255));
            var tex = canvas.ToTexture("bosscue-arrow-" + i);
            sprites[i] = new Sprite("BossArrow_" + i, tex, new RectF(0, 0, size, size));
        }

        return sprites;
    }
}
