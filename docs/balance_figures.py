#!/usr/bin/env python3
"""Figures for docs/balance.md, computed from the shipped tables.

Run from the repository root:  python3 docs/balance_figures.py [content folder]
Prints Markdown tables; paste them into docs/balance.md when the data changes.
"""
import json
import math
import os
import sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join("src", "Game", "Resources")
DROP_FACTOR = 0.7  # a drop's listed chance is used at 0.7 of its value
WAVE_SECONDS = 45
WEAPONS = ["SwordSlash", "Fireball", "FrostRay", "Poison", "ShellBlast", "Arrow",
           "BlackShadow", "FearEddy", "FlashChain", "DevilFire", "Axe", "Boar"]


def rows(name):
    with open(os.path.join(ROOT, "Data", name + ".json"), encoding="utf-8") as f:
        data = json.load(f)
    return next(v for k, v in data.items() if k.endswith("Items"))


bullets = {(r["_BulletType"], r["_Level"]): r for r in rows("BulletTemplate") if r["_Id"] < 1000}
monsters = {r["_Id"]: r for r in rows("MonsterTemplate")}
nodes = {r["_Id"]: r for r in rows("MonsterCreateNodeTemplate")}
stages = {r["_Id"]: r for r in rows("VornLevelTemplate")}
drops = {r["_Id"]: r for r in rows("FallItemTemplate")}
levels = rows("RoleLevelUpTemplate")
roles = {r["_Id"]: r for r in rows("RoleTemplate")}


SWEEPING = 10  # the Devil Fire: its flames sweep past a monster, about one hit a pass, so it counts as hitting once


def nominal_dps(w):
    """Damage per second a weapon puts out if every bullet finds a target (before rates)."""
    if w["_HurtType"] == 2 and w["_BulletType"] != SWEEPING:  # repeats every _HurtCd on each monster it touches
        live = 1.0 if w["_Duration"] <= 0 else min(w["_TrackCount"] * w["_Duration"] / w["_SpawnCd"], w["_TrackCount"])
        return w["_Damage"] / w["_HurtCd"] * live
    return w["_Damage"] * w["_TrackCount"] / w["_SpawnCd"]


def single_target_dps(w):
    """What one monster (a boss) takes: area and repeat weapons hit it with one bullet at a time."""
    if w["_HurtType"] == 2:
        uptime = 1.0 if w["_Duration"] <= 0 else min(1.0, w["_Duration"] / w["_SpawnCd"])
        return w["_Damage"] / w["_HurtCd"] * uptime
    return w["_Damage"] / w["_SpawnCd"] * min(w["_TrackCount"], 2)  # at most two bullets of a volley meet one target


def drop_value(m, kind):
    total = 0.0
    for item, p in zip(m["_FallItem"], m["_FallProbablity"]):
        d = drops[item]
        if d["_Type"] == kind:
            total += DROP_FACTOR * p * d["_Value"]
    return total


def with_splits(mid, count, tally):
    tally[mid] = tally.get(mid, 0.0) + count
    m = monsters[mid]
    if m["_SplitNum"] > 0:
        with_splits(m["_SplitMonsterId"], count * m["_SplitNum"], tally)


def spawned_before(stage_id, t_end):
    tally = {}
    i = stage_id * 100 + 101
    while i in nodes:
        n = nodes[i]
        s, e = n["_StartTime"], n["_EndTime"]
        if s == e:
            if s < t_end:
                with_splits(n["_MonsterId"], 1, tally)
        else:
            a, b = s, min(e, t_end)
            if b > a:
                rate = lambda t: n["_MinSpeed"] + (n["_MaxSpeed"] - n["_MinSpeed"]) * (t - s) / (e - s)
                with_splits(n["_MonsterId"], (rate(a) + rate(b)) / 2 * (b - a), tally)
        i += 1
    return tally


def level_for(exp):
    lv = 1
    for r in levels:
        if exp >= r["_NeedExp"]:
            lv = r["_Level"]
        else:
            break
    return lv


print("## Weapons (levels 1 / 5 / 9 / evolved)\n")
print("| Weapon | Damage | Cooldown s | Bullets | Nominal DPS | L9 ÷ L1 |")
print("|---|---|---|---|---|---|")
for k in range(1, 13):
    ws = [bullets[(k, lv)] for lv in (1, 5, 9, 10)]
    dps = [nominal_dps(w) for w in ws]
    print("| {} | {} | {} | {} | {} | {:.1f}× |".format(
        WEAPONS[k - 1],
        " / ".join("%g" % w["_Damage"] for w in ws),
        " / ".join("%g" % w["_SpawnCd"] for w in ws),
        " / ".join(str(w["_TrackCount"]) for w in ws),
        " / ".join("%.0f" % d for d in dps),
        dps[2] / dps[0]))

print("\nLevel-by-level nominal DPS step (smallest and largest rise between consecutive levels 1–9):\n")
steps = []
for k in range(1, 13):
    d = [nominal_dps(bullets[(k, lv)]) for lv in range(1, 10)]
    rises = [d[i + 1] / d[i] - 1 for i in range(8)]
    steps.append((WEAPONS[k - 1], min(rises), max(rises)))
print(", ".join("%s %+.0f%%…%+.0f%%" % (n, lo * 100, hi * 100) for n, lo, hi in steps))

print("\n## Level-up curve\n")
print("| Level | Total exp to leave it | Step |")
print("|---|---|---|")
prev = 0
for r in levels:
    if r["_Id"] in (1, 2, 5, 10, 20, 30, 50, 75, 100, len(levels)):
        print("| {} | {} | {} |".format(r["_Id"], r["_NeedExp"], r["_NeedExp"] - prev))
    prev = r["_NeedExp"]
ratios = [levels[i]["_NeedExp"] / levels[i - 1]["_NeedExp"] for i in range(1, len(levels))]
print("\nSteps: %d; largest growth of the total from one level to the next: %.0f%% (level 1→2), %.1f%% at level 50, %.1f%% at the top." % (
    len(levels), (ratios[0] - 1) * 100, (ratios[48] - 1) * 100, (ratios[-1] - 1) * 100))

REFERENCE_ORDER = [1, 2, 6, 5, 11]  # a Warrior who also owns the Mage, Archer, Captain and Strongman


def reference_build(level):
    """Two of every three level-ups buy a weapon level (five weapons at most, each to 9); the rest go to stats,
    of which every second one is an attack award (+10%, five at most)."""
    ups = level - 1
    weapon_picks = ups * 2 // 3
    held = []
    for kind in REFERENCE_ORDER:
        if weapon_picks <= 0 and held:
            break
        lv = min(9, 1 + weapon_picks) if not held else min(9, weapon_picks)
        weapon_picks -= lv - (1 if not held else 0)
        if lv > 0:
            held.append(bullets[(kind, lv)])
    attack = 1 + 0.1 * min(5, (ups - ups * 2 // 3) // 2)
    return held, attack


print("\n## Stages\n")
print("| Stage | Boss at | Monsters before boss | Avg normal HP | HP per s | Elites (HP) | Boss HP | Exp | Level at boss | Coins | Reference build | Build DPS | Hits per normal | Boss TTK s | Run ≈ min |")
print("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|")
for sid in range(25):
    st = stages[sid]
    tally = spawned_before(sid, st["_LevelTime"])
    count = sum(c for mid, c in tally.items() if mid < 1000)
    hp = sum(c * monsters[mid]["_Hp"] for mid, c in tally.items())
    normal_hp = sum(c * monsters[mid]["_Hp"] for mid, c in tally.items() if mid < 1000) / max(count, 1)
    elites = sorted(mid for mid in tally if mid >= 1000)
    exp = sum(c * drop_value(monsters[mid], 1) for mid, c in tally.items())
    coins = sum(c * drop_value(monsters[mid], 2) for mid, c in tally.items())
    boss = monsters[st["_BossId"]]
    level = level_for(exp)
    held, attack = reference_build(level)
    boss_dps = attack * sum(single_target_dps(w) for w in held)
    hits = math.ceil(normal_hp / (held[0]["_Damage"] * attack))
    ttk = boss["_Hp"] / boss_dps
    build_dps = attack * sum(nominal_dps(w) for w in held)
    print("| {} | {}:{:02d} | {:.0f} | {:.0f} | {:.0f} | {} | {} | {:.0f} | {} | {:.0f} | {} | {:.0f} | {} | {:.0f} | {:.1f} |".format(
        sid + 1, st["_LevelTime"] // 60, st["_LevelTime"] % 60, count, normal_hp, hp / st["_LevelTime"],
        ", ".join(str(monsters[e]["_Hp"]) for e in elites) or "–", boss["_Hp"], exp, level, coins,
        " ".join("%s %d" % (WEAPONS[w["_BulletType"] - 1], w["_Level"]) for w in held) + " ×%.1f" % attack,
        build_dps, hits, ttk, (st["_LevelTime"] + ttk) / 60))

print("\n## Endless waves\n")
print("| Wave | Starts at | Normal monsters | HP each (normal) | Elite HP bonus | HP per s | Extra |")
print("|---|---|---|---|---|---|---|")
for w in (1, 2, 5, 7, 10, 15, 20, 30, 40, 60):
    up_hp = int((1 + 0.3 * (w // 10)) * (w * 50)) + 100
    create = min(w * 25 + 15, 2000)
    extra = "boss" if w % 5 == 0 else ("special" if w >= 7 else "–")
    print("| {} | {}:{:02d} | {} | {} | +{} | {:.0f} | {} |".format(
        w, (w - 1) * WAVE_SECONDS // 60, (w - 1) * WAVE_SECONDS % 60, create - 1, up_hp, 3 * up_hp,
        (create - 1) * up_hp / WAVE_SECONDS, extra))

print("\n## Roles\n")
print("| Role | HP | Speed | Pick radius | First weapon L1 nominal DPS |")
print("|---|---|---|---|---|")
for rid in range(1, 13):
    r = roles[rid]
    print("| {} | {} | {} | {} | {:.0f} |".format(r["_Info"], r["_BaseHp"], r["_BaseSpeed"], r["_PickRadius"], nominal_dps(bullets[(r["_BulletType"], 1)])))
