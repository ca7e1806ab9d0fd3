#!/usr/bin/env python3
"""Reads a long run's per-frame CSV (`vorn --perf-log FILE`) and says whether the run stayed steady.

    python3 tools/soak_report.py soak.csv [--warm-frames N|peak] [--budget-ms 8.3] [--drift 0.05] [--settle-frames N]

Reported, with the targets checked:
  * frames over the budget (8.3 ms) after the warm-up (the first N frames, 3,600 = one minute of battle by default;
    `peak`: up to the start of the window at the peak below, so a crowd still growing counts as warming up), with
    the worst of them;
  * gen2 collections after the warm-up, and the frames they fell in;
  * the resident memory (RSS) once the crowd is at its peak: the first frame whose live monsters reach 98 % of the
    run's most, plus --settle-frames (one minute by default) for the pools and lists to reach their size, to the end:
    its lowest, highest and last value, and the drift (highest over lowest, less one) against --drift;
  * the frame times and the bytes allocated per frame over that same window.

Exit code 0 when every target holds, 1 when one does not, 2 when the file cannot be read.
"""

import argparse
import csv
import sys


def percentile(sorted_values, share):
    if not sorted_values:
        return float("nan")
    return sorted_values[min(len(sorted_values) - 1, int(len(sorted_values) * share))]


def read(path):
    rows = []
    with open(path, newline="") as f:
        reader = csv.reader(f)
        header = next(reader)
        at = {name: i for i, name in enumerate(header)}
        for needed in ("frame", "frame_ms", "monsters", "gen2", "allocated_bytes"):
            if needed not in at:
                raise ValueError(f"the file has no {needed} column (header: {','.join(header)})")
        for line in reader:
            # A run stopped from outside can leave its last line cut short.
            if len(line) != len(header):
                continue
            try:
                rows.append({name: float(line[i]) for name, i in at.items()})
            except ValueError:
                continue
    return rows, "rss_bytes" in at


def main(argv):
    p = argparse.ArgumentParser(description="Steadiness of a long run from its per-frame CSV.")
    p.add_argument("csv")
    p.add_argument("--warm-frames", default="3600", help="frames left out as warm-up (default 3600, one minute), or 'peak'")
    p.add_argument("--budget-ms", type=float, default=8.3, help="the longest a frame may take after the warm-up")
    p.add_argument("--drift", type=float, default=0.05, help="how far the RSS may move once the crowd is at its peak")
    p.add_argument("--settle-frames", type=int, default=3_600, help="frames after the crowd reaches its peak before the RSS is judged")
    a = p.parse_args(argv)
    try:
        rows, has_rss = read(a.csv)
    except (OSError, ValueError, StopIteration) as e:
        print(f"soak_report: cannot read {a.csv}: {e}", file=sys.stderr)
        return 2

    if not rows:
        print(f"soak_report: {a.csv} has no frames", file=sys.stderr)
        return 2

    peak = max(r["monsters"] for r in rows)
    reached = next(i for i, r in enumerate(rows) if r["monsters"] >= peak * 0.98)
    if a.warm_frames == "peak":
        warm = reached + a.settle_frames
    else:
        try:
            warm = int(a.warm_frames)
        except ValueError:
            print(f"soak_report: --warm-frames takes a number or 'peak', not {a.warm_frames}", file=sys.stderr)
            return 2

    if len(rows) <= max(warm, 1):
        print(f"soak_report: {len(rows)} frames, no more than the warm-up of {warm}", file=sys.stderr)
        return 2

    ok = True
    total_ms = sum(r["frame_ms"] for r in rows)
    print(f"frames: {len(rows):,} ({len(rows) / 3600:.1f} minutes of battle at 60 steps a second), "
          f"{total_ms / 60000:.1f} minutes of frame time")

    after = rows[warm:]
    times = sorted(r["frame_ms"] for r in after)
    over = [r for r in after if r["frame_ms"] > a.budget_ms]
    print(f"after the warm-up of {warm:,} frames: median {percentile(times, 0.5):.2f} ms, "
          f"p99 {percentile(times, 0.99):.2f} ms, p99.9 {percentile(times, 0.999):.2f} ms, worst {times[-1]:.2f} ms")
    verdict = "ok" if not over else "FAILED"
    print(f"frames over {a.budget_ms} ms: {len(over):,} ({len(over) / len(after) * 100:.3f} %) [{verdict}]")
    for r in sorted(over, key=lambda r: -r["frame_ms"])[:8]:
        print(f"  frame {int(r['frame']):,}: {r['frame_ms']:.2f} ms at {int(r['monsters']):,} monsters")
    ok &= not over

    gen2_frames = [after[i] for i in range(1, len(after)) if after[i]["gen2"] > after[i - 1]["gen2"]]
    gen2 = int(after[-1]["gen2"] - rows[warm - 1]["gen2"])
    verdict = "ok" if gen2 == 0 else "FAILED"
    print(f"gen2 collections after the warm-up: {gen2} (in the whole run: {int(rows[-1]['gen2'])}) [{verdict}]")
    for r in gen2_frames[:8]:
        print(f"  by frame {int(r['frame']):,}: that frame {r['frame_ms']:.2f} ms at {int(r['monsters']):,} monsters")
    ok &= gen2 == 0

    start = max(reached + a.settle_frames, warm)
    window = rows[start:]
    print(f"peak crowd: {int(peak):,} monsters, first reached (98 %) at frame {int(rows[reached]['frame']):,} "
          f"({reached / 3600:.1f} minutes in)")
    if len(window) < 2:
        print("the run ends before the crowd's peak has settled: no RSS drift to judge [FAILED]")
        return 1

    crowd = sorted(r["monsters"] for r in window)
    wtimes = sorted(r["frame_ms"] for r in window)
    alloc = (window[-1]["allocated_bytes"] - window[0]["allocated_bytes"]) / (len(window) - 1)
    print(f"at the peak, from frame {int(window[0]['frame']):,} ({len(window):,} frames, {len(window) / 3600:.1f} minutes): "
          f"monsters {int(crowd[0]):,}..{int(crowd[-1]):,}, frame median {percentile(wtimes, 0.5):.2f} ms, "
          f"p99 {percentile(wtimes, 0.99):.2f} ms, worst {wtimes[-1]:.2f} ms, {alloc:,.1f} bytes allocated a frame")
    if not has_rss:
        print("the file has no rss_bytes column: no RSS to judge [FAILED]")
        return 1

    mb = 1 << 20
    rss = [r["rss_bytes"] for r in window]
    low, high = min(rss), max(rss)
    drift = high / low - 1
    verdict = "ok" if drift <= a.drift else "FAILED"
    print(f"RSS at the peak: first {window[0]['rss_bytes'] / mb:,.0f} MB, lowest {low / mb:,.0f} MB, highest {high / mb:,.0f} MB, "
          f"last {rss[-1] / mb:,.0f} MB; drift {drift * 100:.2f} % (limit {a.drift * 100:.0f} %) [{verdict}]")
    ok &= drift <= a.drift
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
