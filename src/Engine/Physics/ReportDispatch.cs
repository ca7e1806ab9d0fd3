using System.Runtime.CompilerServices;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Physics;

/// <summary>
/// The last stage of a step: tells the listeners. Ends are told first, then for each contact in key order its
/// begin (when new) and its stay, to the listeners the refresh read for the slot, from one record per slot (owner,
/// first listener, count) asked for a few pairs ahead. A contact whose sides hear no stays is passed over by
/// reading one byte per side; a side muted by <see cref="Mute"/> is passed over until its time is up. The same walk
/// chains each slot's pairs as the higher side into the <see cref="ContactIndex"/>.
/// </summary>
internal sealed class ReportDispatch
{
    private const int DispatchAhead = 8;
    private const int RecordsAhead = 16;

    // Clock ticks of a ten-thousandth of a second of scaled time. They wrap after about 119 hours; a mute is a short
    // span ahead of the clock, so it is compared as a signed difference and a wrap between the two changes nothing.
    private const double TicksPerSecond = 10_000.0;

    private readonly ListenerTable _listeners;
    private readonly ContactIndex _index;
    private PairSet _touching = new();

    // The side being told an enter or a stay, and the other, while that side has one listener (else -1).
    private int _tellSlot = -1;
    private int _tellOther;
    private int _tellPair;

    // The side's mute list and the pair of the stay being told, while a stay is told to a side of one listener.
    private uint[]? _muting;
    private int _mutingPair;

    public ReportDispatch(ListenerTable listeners, ContactIndex index)
    {
        _listeners = listeners;
        _index = index;
    }

    /// <summary>The scaled clock in ticks of a ten-thousandth of a second, as mutes and asides read it.</summary>
    internal static uint Now => unchecked((uint)(long)(Time.ScaledTimeSeconds * TicksPerSecond));

    /// <summary>Tells the ends in <paramref name="ended"/>, then the begins and stays of <paramref name="touching"/>.</summary>
    public void Run(PairSet touching, ulong[] ended, byte[] endedStates, int endedCount, int slotCount)
    {
        _touching = touching;
        try
        {
            TellEnds(ended, endedStates, endedCount);
            TellContacts(touching, slotCount);
        }
        finally
        {
            _muting = null;
            _tellSlot = -1;
        }
    }

    /// <summary>
    /// From inside an enter or a stay report to a side of one listener: puts that contact aside for it for
    /// <paramref name="seconds"/> of scaled time, or while it lasts for infinity (see <see cref="Physics2D.PutContactAside"/>).
    /// </summary>
    public void PutAside(float seconds)
    {
        if (_tellSlot < 0 || !(seconds > 0f))
        {
            return;
        }

        bool lasting = float.IsPositiveInfinity(seconds);
        bool low = _tellSlot == PairSet.First(_touching.Keys[_tellPair]);
        if (!lasting)
        {
            double ticks = Math.Min(seconds * TicksPerSecond, int.MaxValue / 2);
            (low ? _touching.MuteLow : _touching.MuteHigh)[_tellPair] = unchecked(Now + (uint)ticks);
        }

        _touching.States[_tellPair] |= low
            ? (byte)(PairSet.AsideLow | (lasting ? PairSet.LastingLow : 0))
            : (byte)(PairSet.AsideHigh | (lasting ? PairSet.LastingHigh : 0));
    }

    /// <summary>
    /// From inside a stay report to a side of one listener: no more stays of that contact for it for
    /// <paramref name="seconds"/> of scaled time. Ignored anywhere else (see <see cref="Physics2D.MuteStays"/>).
    /// </summary>
    public void Mute(float seconds)
    {
        var mutes = _muting;
        if (mutes is null || !(seconds > 0f))
        {
            return;
        }

        double ticks = Math.Min(seconds * TicksPerSecond, int.MaxValue / 2);
        mutes[_mutingPair] = unchecked(Now + (uint)ticks);
    }

    internal static bool Muted(uint until, uint now) => unchecked((int)(until - now)) > 0;

    // Ends, like begins and stays, go to the listeners gathered by this step (the refresh reads them again after
    // any change of components, and nothing has run since). Each side's record is one entry of one array, and both
    // the records and the listeners they name are asked for a few pairs ahead: they lie scattered, and waiting for
    // each in turn would be most of the cost. Whether a side listens, and hears stays, is one byte of a dense
    // array: a contact going on with no stays to tell is passed over without touching either record.
    private void TellEnds(ulong[] ended, byte[] endedStates, int endedCount)
    {
        var hearing = _listeners.Hearings;
        var ears = _listeners.Ears;
        for (int e = 0; e < endedCount; e++)
        {
            EndsAhead(hearing, ears, ended, endedStates, e, endedCount);
            ulong key = ended[e];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            bool la = (ears[sa] & ListenerTable.Listening) != 0, lb = (ears[sb] & ListenerTable.Listening) != 0;
            if (!la && !lb)
            {
                continue;
            }

            // A side that put the contact aside is done with it: it ends without a report to that side.
            int st = endedStates[e];
            la &= (st & PairSet.AsideLow) == 0;
            lb &= (st & PairSet.AsideHigh) == 0;
            if (!la && !lb)
            {
                continue;
            }

            ref var ha = ref hearing[sa];
            ref var hb = ref hearing[sb];
            var a = ha.Owner;
            var b = hb.Owner;
            if (a is null || b is null)
            {
                continue;
            }

            if (la)
            {
                Tell(ref ha, sa, Physics2D.ExitReport, a, b);
            }

            if (lb)
            {
                Tell(ref hb, sb, Physics2D.ExitReport, b, a);
            }
        }
    }

    private void TellContacts(PairSet set, int slotCount)
    {
        var hearing = _listeners.Hearings;
        var ears = _listeners.Ears;
        int count = set.Count;
        var (head, nextOfHigh) = _index.PrepareChains(slotCount, count);
        var keys = set.Keys;
        var states = set.States;
        var muteLow = set.MuteLow;
        var muteHigh = set.MuteHigh;
        uint now = Now;
        for (int d = 0; d < count; d++)
        {
            Ahead(hearing, ears, keys, states, d, count);
            ulong key = keys[d];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            nextOfHigh[d] = head[sb];
            head[sb] = d;

            // States are re-read after every report: a report may disable either side and drop the pair.
            byte st = states[d];
            if ((st & PairSet.Dropped) != 0)
            {
                continue;
            }

            int ea = ears[sa], eb = ears[sb];
            bool begun = (st & PairSet.EnteredBoth) == PairSet.EnteredBoth;
            if ((st & (PairSet.LastingLow | PairSet.LastingHigh)) != 0)
            {
                // Put aside for as long as it lasts: that side hears no more stays of it.
                ea &= (st & PairSet.LastingLow) != 0 ? ~ListenerTable.HearingStays : -1;
                eb &= (st & PairSet.LastingHigh) != 0 ? ~ListenerTable.HearingStays : -1;
            }

            if (begun && ((ea | eb) & ListenerTable.HearingStays) == 0)
            {
                continue;
            }

            ref var ha = ref hearing[sa];
            ref var hb = ref hearing[sb];
            var a = ha.Owner;
            var b = hb.Owner;
            if (a is null || b is null)
            {
                continue;
            }

            if (!begun)
            {
                states[d] |= PairSet.EnteredLow;
                if ((ea & ListenerTable.Listening) != 0)
                {
                    if (TellSide(ref ha, sa, sb, Physics2D.EnterReport, a, b, d, null, states))
                    {
                        continue;
                    }
                }

                states[d] |= PairSet.EnteredHigh;
                if ((eb & ListenerTable.Listening) != 0)
                {
                    if (TellSide(ref hb, sb, sa, Physics2D.EnterReport, b, a, d, null, states))
                    {
                        continue;
                    }
                }
            }

            // A begin told just now may have put the contact aside for good (states are re-read for it).
            if ((ea & ListenerTable.HearingStays) != 0 && (states[d] & PairSet.LastingLow) == 0 && !Muted(muteLow[d], now))
            {
                if (TellSide(ref ha, sa, sb, Physics2D.StayReport, a, b, d, muteLow, states))
                {
                    continue;
                }
            }

            if ((eb & ListenerTable.HearingStays) != 0 && (states[d] & PairSet.LastingHigh) == 0 && !Muted(muteHigh[d], now))
            {
                TellSide(ref hb, sb, sa, Physics2D.StayReport, b, a, d, muteHigh, states);
            }
        }
    }

    // Two distances: the records of both sides far ahead, the listeners they name (by then at hand) nearer. Only
    // for a contact with something to tell (new, or with a side hearing stays): in a crowd most contacts go on
    // unheard, and asking for their records would only crowd out the ones that are read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Ahead(ListenerTable.Hearing[] hearing, byte[] ears, ulong[] keys, byte[] states, int at, int count)
    {
        if (at + RecordsAhead < count)
        {
            int far = at + RecordsAhead;
            ulong key = keys[far];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            if (Tells(states[far], ears[sa], ears[sb]))
            {
                CacheHint.Entry(hearing, sa);
                CacheHint.Entry(hearing, sb);
            }
        }

        if (at + DispatchAhead < count)
        {
            int near = at + DispatchAhead;
            ulong key = keys[near];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            if (Tells(states[near], ears[sa], ears[sb]))
            {
                CacheHint.Head(hearing[sa].First);
                CacheHint.Head(hearing[sb].First);
            }
        }
    }

    // Whether a contact of this state may be told anything this step (as the walk will find it, mutes aside).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Tells(byte state, byte earA, byte earB) =>
        (state & PairSet.EnteredBoth) != PairSet.EnteredBoth || ((earA | earB) & ListenerTable.HearingStays) != 0;

    // The ends' records ahead: only for an end some side will hear.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EndsAhead(ListenerTable.Hearing[] hearing, byte[] ears, ulong[] keys, byte[] states, int at, int count)
    {
        if (at + RecordsAhead < count)
        {
            int far = at + RecordsAhead;
            ulong key = keys[far];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            int st = states[far];
            if (((ears[sa] & ListenerTable.Listening) != 0 && (st & PairSet.AsideLow) == 0)
                || ((ears[sb] & ListenerTable.Listening) != 0 && (st & PairSet.AsideHigh) == 0))
            {
                CacheHint.Entry(hearing, sa);
                CacheHint.Entry(hearing, sb);
                CacheHint.Head(hearing[sa].First);
                CacheHint.Head(hearing[sb].First);
            }
        }
    }

    // Tells one side of contact d (that side's slot, the other's, owner first), with what a lone listener may do from
    // inside the report: put the contact aside, or, given the mutes (stays only), mute that side's
    // stays. True when the report dropped the contact, so nothing more of it is told.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TellSide(ref ListenerTable.Hearing h, int self, int other, int kind, Collider2D owner, Collider2D with, int d,
        uint[]? mutes, byte[] states)
    {
        bool lone = h.Count == 1;
        _muting = lone ? mutes : null;
        _mutingPair = d;
        _tellSlot = lone ? self : -1;
        _tellOther = other;
        _tellPair = d;
        Tell(ref h, self, kind, owner, with, d);
        _muting = null;
        _tellSlot = -1;
        return (states[d] & PairSet.Dropped) != 0;
    }

    // The step's own reports go to the listeners gathered for the slot (a listener added by a report joins at the
    // next step): no walk through the collider to its list. Stays go only to the listeners that hear them; a slot
    // of one listener is told a stay only when that one does. A listener may end the pair (disable either side):
    // the pair's end has then been told to everyone, so the slot's later listeners hear nothing more of it.
    private void Tell(ref ListenerTable.Hearing h, int slot, int kind, Collider2D owner, Collider2D other, int pair = -1)
    {
        if (h.Count == 1)
        {
            Collider2D.Deliver(h.First!, kind, owner, other);
            return;
        }

        var heard = _listeners.Heard[slot];
        for (int i = 0, end = h.Count; i < end; i++)
        {
            if (kind == Physics2D.StayReport && (h.Stays & ListenerTable.StayBit(i)) == 0)
            {
                continue;
            }

            Collider2D.Deliver(heard![i], kind, owner, other);
            if (pair >= 0 && (_touching.States[pair] & PairSet.Dropped) != 0)
            {
                return;
            }
        }
    }
}
