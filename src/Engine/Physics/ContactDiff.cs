namespace Vorn.Engine.Physics;

/// <summary>
/// The fifth stage of a step: compares this step's sorted pairs with the last step's by one merge, which tells the
/// contacts that go on (they keep their state, their muted stays and what their sides put aside), begin (no
/// state) and end (listed in <see cref="Ended"/>): no hashing anywhere. In a battle most pairs go on from step to step, so the merge's
/// branches are well guessed (a merge without branches measured slower).
/// </summary>
internal sealed class ContactDiff
{
    private ulong[] _ended = new ulong[256];
    private byte[] _endedStates = new byte[256];

    /// <summary>Keys of the last step's contacts not found again, in order (the first <see cref="EndedCount"/>).</summary>
    public ulong[] Ended => _ended;

    /// <summary>The state each ended contact had in the last step (which sides put it aside).</summary>
    public byte[] EndedStates => _endedStates;

    public int EndedCount { get; private set; }

    /// <summary>Room for this many ended contacts without growing.</summary>
    public void Reserve(int pairs)
    {
        if (_ended.Length < pairs)
        {
            Array.Resize(ref _ended, pairs);
            Array.Resize(ref _endedStates, pairs);
        }
    }

    public void Forget() => EndedCount = 0;

    /// <summary>
    /// Carries the state of the contacts of <paramref name="prev"/> that go on into <paramref name="cur"/> and lists
    /// those that end, each with the sides that hear of it no more (put aside for good, or with time left at
    /// <paramref name="now"/>) in place of its aside bits.
    /// </summary>
    public void Run(PairSet prev, PairSet cur, uint now)
    {
        var prevKeys = prev.Keys;
        var prevStates = prev.States;
        var curKeys = cur.Keys;
        var curStates = cur.States;
        var prevLow = prev.MuteLow;
        var prevHigh = prev.MuteHigh;
        var curLow = cur.MuteLow;
        var curHigh = cur.MuteHigh;
        int pc = prev.Count, cc = cur.Count;
        int i = 0, j = 0, ended = 0;
        while (i < pc)
        {
            ulong pk = prevKeys[i];
            while (j < cc && curKeys[j] < pk)
            {
                curLow[j] = 0;
                curHigh[j] = 0;
                j++;
            }

            if (j < cc && curKeys[j] == pk)
            {
                // A contact going on keeps its muted stays; one dropped by a disable begins anew, unmuted.
                if ((prevStates[i] & PairSet.Dropped) == 0)
                {
                    curStates[j] = (byte)(PairSet.EnteredBoth | (prevStates[i] & PairSet.AsideBits));
                    curLow[j] = prevLow[i];
                    curHigh[j] = prevHigh[i];
                }
                else
                {
                    curLow[j] = 0;
                    curHigh[j] = 0;
                }

                j++;
            }
            else if ((prevStates[i] & PairSet.Dropped) == 0)
            {
                if (ended == _ended.Length)
                {
                    Array.Resize(ref _ended, ended * 2);
                    Array.Resize(ref _endedStates, ended * 2);
                }

                byte st = prevStates[i];
                if ((st & (PairSet.AsideLow | PairSet.AsideHigh)) != 0)
                {
                    // A side whose aside ran out hears the end again.
                    if ((st & PairSet.LastingLow) == 0 && !ReportDispatch.Muted(prevLow[i], now))
                    {
                        st &= unchecked((byte)~PairSet.AsideLow);
                    }

                    if ((st & PairSet.LastingHigh) == 0 && !ReportDispatch.Muted(prevHigh[i], now))
                    {
                        st &= unchecked((byte)~PairSet.AsideHigh);
                    }
                }

                _endedStates[ended] = st;
                _ended[ended++] = pk;
            }

            i++;
        }

        if (j < cc)
        {
            Array.Clear(curLow, j, cc - j);
            Array.Clear(curHigh, j, cc - j);
        }

        EndedCount = ended;
    }
}
