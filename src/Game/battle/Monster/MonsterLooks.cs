using System.Numerics;
using System.Runtime.CompilerServices;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The one owner of how monsters look: it decides a monster's picture, tint, hit flash, fade and mirroring, keeps
/// them in the monster's record, and writes them either into the crowd's <see cref="SpriteBatch"/> (a monster in the
/// run: one quad at its place among the live records, its own renderer off) or into the monster's renderer (a
/// monster out of the run, or one whose look is sized by hand). The record is the truth; the renderer and the quad
/// are what it is written to, so a monster leaving the run hands its renderer exactly what the batch drew.
/// </summary>
internal sealed class MonsterLooks
{
    private SpriteBatch? _batch;

    /// <summary>The batch that draws the monsters in the run, made under <paramref name="parent"/> the first time.</summary>
    public SpriteBatch DrawUnder(Transform parent)
    {
        if (_batch is null || _batch.IsDestroyed || !ReferenceEquals(_batch.Transform.Parent, parent))
        {
            _batch = SpriteBatch.Create("MonsterLooks", parent, ArtOrder.Monster);
        }

        return _batch;
    }

    /// <summary>The crowd's batch, or null before a manager gave it a place.</summary>
    public SpriteBatch? Batch => _batch;

    /// <summary>A monster joined the run as the last live record: drawn from now on by the batch, in the look it has.</summary>
    public void Joined(MonsterBase m, ref MonsterState st)
    {
        Hand(m, ref st, true);
        if (_batch is { } batch)
        {
            WriteWhole(ref st, ref batch.Add());
        }
    }

    /// <summary>
    /// The monster at <paramref name="index"/> left the run (the last live record takes its place, as its quad does).
    /// Its renderer takes over when <paramref name="handBack"/>: a pooled copy keeps it off between uses, since each
    /// use is in a run and a crowd's kills and spawns would otherwise list a renderer the world pass then drops.
    /// </summary>
    public void Left(MonsterBase m, ref MonsterState st, int index, bool handBack)
    {
        if (_batch is { } batch && index < batch.Count)
        {
            batch.RemoveAt(index);
        }

        if (handBack)
        {
            Hand(m, ref st, false);
        }
    }

    /// <summary>The run was cleared: no quads are left.</summary>
    public void Clear() => _batch?.Clear();

    /// <summary>Gives the monster's look to the batch (<paramref name="batched"/>) or back to its renderer.</summary>
    public static void Hand(MonsterBase m, ref MonsterState st, bool batched)
    {
        if (m._sp is not { Size: null } sp)
        {
            st.LookBatched = false;
            return;
        }

        if (!batched && st.LookBatched)
        {
            // The renderer missed the tints and walk frames the batch drew: it takes over from the record.
            sp.Color = st.LookColor;
            if (st.Walk.Clip is not null)
            {
                sp.Sprite = st.Walk.Shown;
            }
        }

        sp.Enabled = !batched;
        st.LookBatched = batched;
        st.LookDirty = true;
        st.LookSprite = sp.Sprite;
        st.LookFlipX = sp.FlipX;
        st.LookFlipY = sp.FlipY;
    }

    /// <summary>The picture the monster shows now (its walk's frame while the batch draws it).</summary>
    public static Sprite? PictureOf(MonsterBase m, ref MonsterState st) =>
        !st.LookBatched ? m._sp?.Sprite : st.Walk.Clip is not null ? st.Walk.Shown : st.LookSprite;

    /// <summary>Sets the monster's tint, drawn from the next write.</summary>
    public static void Tint(MonsterBase m, ref MonsterState st, Color32 color)
    {
        st.LookColor = color;
        st.LookDirty = true;
        if (!st.LookBatched && m._sp is { } sp)
        {
            sp.Color = color;
        }
    }

    /// <summary>A hit's flash: the hurt tint over the current alpha, for <see cref="MonsterBase._hurtFlashTime"/> of real time.</summary>
    public static void Flash(MonsterBase m, ref MonsterState st, bool reduced)
    {
        if (m._sp is not null)
        {
            Tint(m, ref st, BattleDisplay.FlashTint(m._normalColor.WithAlpha(st.LookColor.A), m._hurtColor, reduced));
        }

        st.FlashLeft = MonsterBase._hurtFlashTime;
    }

    /// <summary>The walk's picture on battle time, from the crowd's pass (held by a walk speed of 0 while frozen).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StepWalk(MonsterBase m, ref MonsterState st, float scaledDeltaSeconds)
    {
        // The clip player is off while the monster is in the run (see MonsterBase.DriveClips): the walk goes on here.
        if (st.Walk.Clip is not null && st.Walk.Advance(scaledDeltaSeconds * st.WalkSpeed * st.WalkClipSpeed))
        {
            if (st.LookBatched)
            {
                st.LookDirty = true;
            }
            else if (m._sp is { } sp)
            {
                sp.Sprite = st.Walk.Shown;
            }
        }
    }

    /// <summary>The flash's end and the death's fade, on real time, from the crowd's pass (after the effects).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StepFlashAndFade(MonsterBase m, ref MonsterState st, float unscaledDeltaSeconds)
    {
        if (st.FlashLeft > 0f)
        {
            st.FlashLeft -= unscaledDeltaSeconds;
            if (st.FlashLeft <= 0f && m._sp is not null)
            {
                Tint(m, ref st, m._normalColor.WithAlpha(st.LookColor.A));
            }
        }

        if (st.Death)
        {
            st.FadeLeft -= unscaledDeltaSeconds;
            if (m._sp is not null)
            {
                float alpha = st.FadeLeft > 0f ? st.FadeLeft / MonsterBase._deathAnimTime : 0f;
                Tint(m, ref st, st.LookColor.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f)));
            }
        }
    }

    /// <summary>Turns the monster to face along x (1 right, -1 left), mirroring its holder as its renderer draws it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Face(ref MonsterState st, Transform t, float facing)
    {
        st.Facing = facing;
        st.LookDirty = true;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(facing * MathF.Abs(s.X), s.Y, 1f);
    }

    /// <summary>
    /// Writes the monster's quad: its place every frame, the rest when it changed (a monster's holder neither moves,
    /// turns nor scales, so its local placement is its world one).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref MonsterState st, ref SpriteBatch.Quad q, Vector3 localPosition)
    {
        q.Position = new Vector2(localPosition.X, localPosition.Y);
        if (st.LookDirty)
        {
            WriteWhole(ref st, ref q);
        }
    }

    private static void WriteWhole(ref MonsterState st, ref SpriteBatch.Quad q)
    {
        st.LookDirty = false;

        // Batched only with a renderer (see Hand).
        if (!st.LookBatched)
        {
            q.Sprite = null;
            return;
        }

        var t = st.Transform;
        var p = t.LocalPosition;
        q.Sprite = st.Walk.Clip is not null ? st.Walk.Shown : st.LookSprite;
        q.Position = new Vector2(p.X, p.Y);
        q.Scale = SpriteBatch.Quad.Mirrored(t.LocalScale, st.LookFlipX, st.LookFlipY);
        q.RotationDegrees = t.LocalRotation;
        q.Color = st.LookColor;
    }

    /// <summary>The quad array's place for <paramref name="index"/>, for the crowd's pass.</summary>
    public ref SpriteBatch.Quad QuadAt(int index) => ref _batch![index];
}
