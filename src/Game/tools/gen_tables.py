#!/usr/bin/env python3
"""Authoring tool: writes the twelve JSON tables under src/Game/Resources/Data from the curves below.

The JSON files are the shipped data; this script is how the designer rebalances them. Edit a curve, run
`python3 src/Game/tools/gen_tables.py`, then `vorn --validate-content` (or the content-check test).
docs/balance.md explains the intent behind every number.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Resources", "Data")

KINDS = ["SwordSlash", "Fireball", "FrostRay", "Poison", "ShellBlast", "Arrow", "BlackShadow", "FearEddy",
         "FlashChain", "DevilFire", "Axe", "Boar"]
ROLES = ["Warrior", "Mage", "FrostKing", "Alchemist", "Captain", "Archer", "BlackWizard", "FearLord", "Raymen",
         "DevilMask", "StrengthMan", "BaYi"]
MONSTER_WEAPONS = ["MonsterPoint", "MonsterPoint_power", "MonsterPoint_small", "MonsterPoint_Big", "MonsterPoint_Archer"]
ONCE, INTERVAL = 1, 2
CONSTANT, RANDOM_RANGE = 1, 2
FROZEN, POISON = 1, 2
STAGES = 25

strings = {}


def s(sid, zh, en):
    assert sid not in strings, sid
    strings[sid] = (zh, en)


def r(x, d=2):
    v = round(x, d)
    return int(v) if v == int(v) and d == 0 else v


def lerp(a, b, t):
    return a + (b - a) * t


def rnd(x):
    return int(math.floor(x + 0.5))


# ---------------------------------------------------------------- fixed texts
s(1, "生命：{0}", "HP: {0}")
s(2, "伤害加成：{0:P0}", "Damage bonus: {0:P0}")
s(3, "持续时间加成：{0:P0}", "Duration bonus: {0:P0}")
s(4, "移动速度加成：{0:P0}", "Move speed bonus: {0:P0}")
s(5, "弹道速度加成：{0:P0}", "Projectile speed bonus: {0:P0}")
s(6, "额外弹道：{0}", "Extra projectiles: {0}")
s(7, "冷却缩减：{0:P0}", "Cooldown reduction: {0:P0}")
s(8, "范围加成：{0:P0}", "Area bonus: {0:P0}")
s(9, "吸取范围：{0:0.#}", "Pickup reach: {0:0.#}")
s(1001, "恭喜获得 {0}！", "You got {0}!")
s(5001, "条件未满足，无法解锁", "Requirements not met yet")
s(5002, "解锁成功！", "Unlocked!")
s(5003, "通关前10关后开放无尽模式", "Clear the first 10 stages to open Endless mode")
s(5004, "金币不足", "Not enough coins")
s(5005, "所有英雄都已满星", "Every hero already has 5 stars")
s(5006, "该关卡尚未解锁", "This stage is still locked")
s(5148, "第{0}波", "Wave {0}")
s(5149, "第{0}关", "Stage {0}")
s(5152, "复活（免广告券：{0}）", "Revive (ad-free passes: {0})")
s(5153, "{0}分{1}秒", "{0} min {1} s")
s(5154, "{0}秒", "{0} s")
s(5156, "解锁成就：{0}", "Achievement unlocked: {0}")
s(5170, "首领来袭！", "The boss is coming!")
s(5171, "精英来袭！", "An elite approaches!")
s(5172, "首领", "Boss")
s(5173, "精英", "Elite")

# ---------------------------------------------------------------- login and play-time limits (src/Game/platform/Login)
s(5201, "登录成功", "Signed in")
s(5202, "TapTap 登录", "Sign in with TapTap")
s(5203, "档案名称", "Profile name")
s(5204, "我已年满18周岁", "I am 18 or older")
s(5205, "登录", "Sign in")
s(5206, "取消", "Cancel")
s(5207, "请输入档案名称", "Please enter a profile name")
s(5208, "今日游戏时间已用完，请注意休息。", "Today's play time is used up. Time for a break.")
s(5209, "现在不在允许游戏的时段内。", "Playing is not allowed at this time of day.")
s(5210, "退出游戏", "Quit game")
s(5211, "未满18周岁：每天可玩{0}分钟，时段{1}:00–{2}:00", "Under 18: {0} minutes a day, between {1}:00 and {2}:00")
s(5212, "未满18周岁：每天可玩{0}分钟，时段{1}:00–{2}:00", "Under 18: {0} minute a day, between {1}:00 and {2}:00")  # one minute

# ---------------------------------------------------------------- battle windows (BattleStrings in src/Game/battle/BattleStrings.cs)
s(9301, "升级！", "Level up!")
s(9302, "宝箱奖励！", "Treasure!")
s(9303, "(恶魔契约:{0})", "(ad-free passes: {0})")
s(9304, "重选", "Reroll")
s(9305, "新", "NEW")
s(9306, "进化", "EVOLVE")
s(9307, "暂停", "Paused")
s(9308, "继续", "Resume")
s(9309, "用时", "Time")
s(9310, "击败", "Kills")
s(9311, "等级", "Level")
s(9312, "金币", "Coins")
s(9313, "武器伤害", "Damage by weapon")
s(9314, "最近10秒的伤害来源", "What hurt you (last 10 s)")
s(9315, "胜利！", "Victory!")
s(9316, "你倒下了", "You fell")
s(9317, "下一关", "Next stage")
s(9318, "重新开始", "Restart")
s(9319, "返回主菜单", "Main menu")
s(9320, "获得金币 {0}", "Got {0} coins")
s(9321, "本局武器", "Weapons")
s(9322, "{0}级", "Lv {0}")
s(9323, "还没有造成伤害", "No damage dealt yet")
s(9324, "选择：1 2 3 或 方向键 + 回车", "Choose: 1 2 3, or arrows + Enter")
s(9325, "无尽模式奖励：每分钟 50 金币", "Endless pay: 50 coins a minute")
s(9326, "已解锁下一关", "Next stage unlocked")
s(9327, "{0}级 进化", "Lv {0} evolved")
s(9328, "保存回放", "Save replay")
s(9329, "回放已保存", "Replay saved")
s(9330, "回放 {0}×", "Replay {0}×")
s(9331, "回放已暂停", "Replay held")
s(9332, "空格 暂停 · 1 2 4 速度 · ← → 跳10秒 · 拖动进度条跳转", "Space hold · 1 2 4 speed · ← → 10 s · drag the bar")

# ---------------------------------------------------------------- the daily run (DailyStrings in src/Game/battle/Daily/DailyStrings.cs)
s(9380, "每日挑战", "Daily run")
s(9381, "每天一局，同一版本的玩家打的都是同一局", "One run a day, the same for every player")
s(9382, "{0}（UTC）", "{0} (UTC)")
s(9383, "今日英雄：{0}", "Today's hero: {0}")
s(9384, "无尽模式 · {0}星 · 不带技能", "Endless · {0} stars · no skills")
s(9385, "开始", "Start")
s(9386, "练习", "Practice")
s(9387, "今天的第一次挑战计入成绩", "Today's first attempt counts")
s(9388, "今天已挑战过，再来只算练习", "Played today: more runs are practice")
s(9389, "往日成绩", "Past days")
s(9390, "还没有每日挑战的成绩", "No daily runs yet")
s(9391, "第{0}波 · {1} · 击败{2}", "Wave {0} · {1} · {2} kills")
s(9392, "练习", "practice")
s(9393, "每日", "Daily")
s(9394, "每日 第{0}波", "Daily wave {0}")
s(9395, "练习 第{0}波", "Practice wave {0}")

# ---------------------------------------------------------------- the run history window (MenuStrings in src/Game/widgets/MenuLabel.cs)
s(9340, "历史战绩", "Run history")
s(9341, "全部英雄", "All heroes")
s(9342, "全部模式", "All modes")
s(9343, "关卡模式", "Stage runs")
s(9344, "无尽模式", "Endless runs")
s(9345, "胜利", "Won")
s(9346, "失败", "Lost")
s(9347, "放弃", "Abandoned")
s(9348, "观看", "Watch")
s(9349, "还没有战绩。\n打完一局，战绩就会出现在这里！", "No runs yet.\nFinish a run and it shows up here!")
s(9350, "没有符合筛选条件的战绩", "No runs match these filters")
s(9351, "最佳用时", "Best times")
s(9352, "最近战绩", "Last runs")
s(9353, "各武器伤害占比", "Damage share by weapon")
s(9354, "还没有通关的关卡", "No stage cleared yet")
s(9355, "击败 {0}", "{0} kills")
s(9356, "{0}级", "Lv {0}")
s(9357, "回放文件已不存在", "The replay file no longer exists")
s(9358, "这段回放来自其他版本（{0}），无法播放", "This replay is from another build ({0}) and cannot play")
s(9359, "回放文件已损坏，无法播放", "The replay file is damaged and cannot play")
s(9360, "这一局没有保存回放", "No replay was kept for this run")
s(9361, "用时 · 最长 {0}", "Time · max {0}")
s(9362, "击败 · 最多 {0}", "Kills · max {0}")
s(9363, "其他", "Other")
s(9364, "空格 暂停 · 1 2 4 速度 · ← → 10秒 · 拖动 · Esc 返回", "Space hold · 1 2 4 speed · ← → 10 s · drag · Esc back")
s(9365, "共 {0} 局", "{0} runs")
s(9366, "共 {0} 局", "{0} run")  # the one-run form of 9365
s(9367, "这段回放来自其他游戏内容，无法播放", "This replay was recorded with other game content and cannot play")
s(9368, "最近 {0} 局，由旧到新", "The last {0} runs, oldest first")
s(9371, "每日挑战", "Daily runs")
s(9369, "击败 {0}", "{0} kill")  # the one-kill form of 9355
s(9370, "武器", "Weapons")

# ---------------------------------------------------------------- menus (MenuStrings in src/Game/widgets/MenuLabel.cs)
s(9101, "开始游戏", "Start")
s(9102, "无尽模式", "Endless")
s(9103, "天赋", "Talents")
s(9104, "英雄", "Heroes")
s(9105, "战斗", "Battle")
s(9106, "关卡", "Stages")
s(9107, "更多", "More")
s(9108, "选择关卡", "Choose a stage")
s(9109, "返回", "Back")
s(9110, "英雄招募", "Recruit heroes")
s(9111, "学习天赋", "Learn talents")
s(9112, "设置", "Settings")
s(9113, "排行榜", "Leaderboard")
s(9114, "免广告券", "Ad-free passes")
s(9115, "成就", "Achievements")
s(9116, "英雄属性", "Hero stats")
s(9117, "已通关 {0} / {1}", "Cleared {0} / {1}")
s(9118, "其他", "Others")
s(9119, "在兽潮中活下去", "Survive the swarm")
s(9120, "通关第10关后开放", "Opens after stage 10")
s(9121, "永久天赋，每局生效", "Permanent talents for every run")
s(9122, "击败首领以解锁下一关", "Defeat the boss to unlock the next stage")
s(9123, "已拥有", "Owned")
s(9124, "未拥有", "Not owned")
s(9125, "战绩", "Records")
s(9126, "击败怪物：{0}", "Monsters defeated: {0}")
s(9127, "阵亡次数：{0}", "Times fallen: {0}")
s(9128, "最长存活：{0}秒", "Longest survival: {0} s")
s(9129, "观看广告：{0}次", "Ads watched: {0}")
s(9130, "请稍候", "Please wait")

# ---------------------------------------------------------------- menu windows (MenuStrings in src/Game/widgets/MenuLabel.cs)
s(9201, "招募 · 500", "Roll · 500")
s(9202, "出战", "Use")
s(9203, "详情", "Details")
s(9204, "获取金币", "Get coins")
s(9205, "每次招募随机获得一位新英雄或一颗星", "Each roll gives a random new hero or a star")
s(9206, "出战中", "Chosen")
s(9207, "英雄详情", "Hero details")
s(9208, "{0} 星", "{0} stars")
s(9209, "冷却", "Cooldown")
s(9210, "速度", "Speed")
s(9211, "生命", "HP")
s(9212, "攻击", "Attack")
s(9213, "回复", "Recovery")
s(9215, "解锁", "Unlock")
s(9216, "价格：{0}", "Price: {0}")
s(9218, "已解锁", "Unlocked")
s(9461, "{0} 星", "{0} star")  # the one-star form of 9208
s(9462, "广告解锁 {0}/{1}", "Locked: {0}/{1} ads")
s(9463, "阵亡解锁 {0}/{1}", "Locked: {0}/{1} falls")
s(9464, "可以解锁", "Ready to unlock")
s(9220, "音效", "Sound")
s(9221, "音乐", "Music")
s(9222, "震动", "Vibration")
s(9223, "语言", "Language")
s(9224, "退出战斗", "Quit run")
s(9225, "主音量", "Master volume")
s(9226, "音乐音量", "Music volume")
s(9227, "音效音量", "Effects volume")
s(9228, "全屏", "Fullscreen")
s(9229, "垂直同步", "VSync")
s(9230, "帧率上限", "Frame cap")
s(9231, "伤害数字", "Damage numbers")
s(9232, "减少闪光", "Reduced flash")
s(9233, "色盲友好配色", "Colour-blind palette")
s(9234, "按键设置", "Key bindings")
s(9235, "恢复默认", "Reset")
s(9236, "请按键…", "Press a key…")
s(9237, "不限", "Unlimited")
s(9238, "画面", "Display")
s(9239, "声音", "Audio")
s(9240, "暂无可用广告，请稍后再试", "No ad available right now, try again later")
s(9241, "上移", "Move up")
s(9242, "下移", "Move down")
s(9243, "左移", "Move left")
s(9244, "右移", "Move right")
s(9245, "暂停", "Pause")
s(9246, "奖励一", "Award 1")
s(9247, "奖励二", "Award 2")
s(9248, "奖励三", "Award 3")
s(9249, "中文", "中文")
s(9250, "English", "English")
s(9251, "兑换码", "Gift code")
s(9252, "输入兑换码", "Enter a code")
s(9253, "兑换", "Redeem")
s(9254, "兑换失败", "That code did not work")
s(9255, "已经兑换过啦", "Already redeemed")
s(9256, "兑换成功", "Redeemed!")
s(9257, "分享游戏", "Share the game")
s(9258, "玩家社区", "Player community")
s(9259, "链接已复制，快分享给朋友吧", "Link copied: share it with a friend")
s(9260, "看完赞助短片获得 500 金币", "Watch a sponsored break for 500 coins")
s(9261, "看完赞助短片获得 3 张免广告券", "Watch a sponsored break for 3 ad-free passes")
s(9262, "观看", "Watch")
s(9263, "免广告券可代替看广告：复活用 3 张，重选奖励用 1 张", "Passes stand in for an ad: 3 to revive, 1 to reroll awards")
s(9264, "持有", "You have")
s(9265, "赞助短片", "Sponsored break")
s(9266, "{0} 秒后获得奖励", "Reward in {0} s")
s(9267, "关闭（不领奖励）", "Close (no reward)")
s(9268, "游戏自带的赞助时段，不连接任何网络", "The game's own break; nothing goes online")
s(9269, "已解锁 {0} / {1}", "Unlocked {0} / {1}")
s(9270, "无尽模式最长存活", "Longest endless runs")
s(9271, "关卡最快通关", "Fastest stage clears")
s(9272, "暂无记录", "No runs yet")
s(9274, "本机记录", "Runs on this device")
s(9275, "开", "On")
s(9276, "关", "Off")
s(9277, "其他", "More")
s(9278, "战斗", "Battle")
s(9279, "通用", "General")
s(9280, "战斗视野", "Battle view")
s(9281, "宽屏", "Wide")
s(9282, "竖屏", "Portrait")
s(9283, "文字大小", "Text size")
s(9290, "重选奖励", "Reroll awards")
s(9291, "键盘", "Keyboard")
s(9292, "手柄", "Gamepad")
s(9293, "选取奖励", "Take award")
s(9294, "请按手柄键…", "Press a pad button…")
s(9295, "失焦时暂停", "Pause when unfocused")
s(9296, "后台时静音", "Mute in background")
s(9297, "选择：{0} 或 方向键 + 回车　{1} 重选", "Choose: {0}, or arrows + Enter · {1} rerolls")
s(9298, "选择：十字键 + {0}　{1} 重选", "Choose: d-pad + {0} · {1} rerolls")
s(9299, "窗口", "Window")

# ---------------------------------------------------------------- weapons
# Per kind: level-1 and level-9 values (interpolated), per-level lists, the evolved row, and texts.
W = {
    "SwordSlash": dict(cd=(1.2, 0.75), dmg=(14, 50), scale=(1.0, 1.5), track=[1, 1, 2, 2, 2, 3, 3, 3, 4],
                       speed=(1.0, 1.0), dur=(0.35, 0.35), hurt=ONCE, hurtCd=0, hurtCount=[0] * 9, gap=(CONSTANT, 0.12),
                       buff=(0, 0, 0),
                       power=dict(cd=0.7, dmg=60, scale=1.8, track=4, dur=0.6),
                       zh=("剑气斩", "裂空斩", "道剑气"), en=("Sword Slash", "Skyrend Slash", "slash"),
                       d1=("解锁{0}：向面朝方向挥出剑气，斩伤范围内所有敌人。", "{0}: slash the way you face, cutting every enemy in the arc."),
                       d10=("裂空斩：剑气离手后向前滑行，一路斩开敌群。", "Skyrend Slash: each slash glides forward and carves through the horde.")),
    "Fireball": dict(cd=(1.3, 0.8), dmg=(16, 54), scale=(1.0, 1.3), track=[1, 1, 2, 2, 3, 3, 3, 4, 4],
                     speed=(3.0, 4.0), dur=(3.0, 3.0), hurt=ONCE, hurtCd=0, hurtCount=[1, 1, 1, 2, 2, 2, 3, 3, 3],
                     gap=(CONSTANT, 0.1), buff=(0, 0, 0),
                     power=dict(cd=1.0, dmg=45, scale=1.5, track=1, dur=4.0, speed=2.5, hurt=INTERVAL, hurtCd=0.25, hurtCount=0),
                     zh=("火球术", "陨星火球", "枚火球"), en=("Fireball", "Meteor", "fireball"),
                     d1=("解锁{0}：向最近的敌人发射火球。", "{0}: hurl fireballs at the nearest enemies."),
                     d10=("陨星火球：化作一颗巨大的陨星，灼烧沿途所有敌人。", "Meteor: one huge burning star that scorches everything in its path.")),
    "FrostRay": dict(cd=(2.2, 1.5), dmg=(8, 32), l1scale=2.8, scale=(1.0, 1.3), track=[2, 2, 3, 3, 4, 4, 5, 5, 6],
                     speed=(1.0, 1.0), dur=(0.8, 0.8), hurt=ONCE, hurtCd=0, hurtCount=[0] * 9, gap=(CONSTANT, 0),
                     buff=(FROZEN, 0.8, 1.6),
                     power=dict(cd=1.4, dmg=40, scale=1.5, track=8, dur=1.0, buffValue=2.0),
                     zh=("寒冰射线", "极寒风暴", "道射线"), en=("Frost Ray", "Blizzard Ray", "ray"),
                     d1=("解锁{0}：向四周放出寒冰射线，冻结命中的敌人。", "{0}: cast frost rays all around you that freeze what they touch."),
                     d10=("极寒风暴：射线更粗更多，冻结更久。", "Blizzard Ray: thicker, more numerous rays with a longer freeze.")),
    "Poison": dict(cd=(2.6, 1.8), dmg=(10, 36), l1scale=2.2, scale=(1.0, 1.4), track=[1, 2, 2, 3, 3, 4, 4, 5, 6],
                   speed=(1.0, 1.0), dur=(3.0, 4.5), hurt=INTERVAL, hurtCd=0.5, hurtCount=[0] * 9,
                   gap=(RANDOM_RANGE, 0.3), buff=(POISON, 0.25, 0.45),
                   power=dict(cd=1.6, dmg=44, scale=1.6, track=8, dur=5.0, hurtCd=0.4, buffValue=0.6),
                   zh=("毒液池", "瘟疫沼泽", "片毒池"), en=("Poison Pool", "Plague Mire", "pool"),
                   d1=("解锁{0}：在身边洒下毒池，持续伤害并减速敌人。", "{0}: splash poison pools around you that hurt and slow enemies."),
                   d10=("瘟疫沼泽：毒池遍地，伤害更高、减速更强。", "Plague Mire: pools everywhere, stronger poison and a heavier slow.")),
    "ShellBlast": dict(cd=(1.8, 1.1), dmg=(22, 70), scale=(1.0, 1.45), track=[1, 1, 2, 2, 3, 3, 4, 4, 5],
                       speed=(1.0, 1.0), dur=(0.5, 0.5), hurt=ONCE, hurtCd=0, hurtCount=[0] * 9,
                       gap=(RANDOM_RANGE, 0.25), buff=(0, 0, 0),
                       power=dict(cd=1.0, dmg=85, scale=1.7, track=7, dur=0.5),
                       zh=("炮弹轰击", "地毯轰炸", "发炮弹"), en=("Shell Blast", "Carpet Bombing", "shell"),
                       d1=("解锁{0}：炮弹在你身边随机落下并爆炸。", "{0}: shells rain down and burst at random spots around you."),
                       d10=("地毯轰炸：成片炮弹覆盖你的四周。", "Carpet Bombing: a blanket of shells covers the ground around you.")),
    "Arrow": dict(cd=(1.0, 0.6), dmg=(12, 40), scale=(1.0, 1.0), track=[2, 2, 3, 3, 4, 4, 5, 5, 6],
                  speed=(2.0, 2.8), dur=(1.6, 1.6), hurt=ONCE, hurtCd=0, hurtCount=[1, 1, 1, 2, 2, 2, 2, 3, 3],
                  gap=(CONSTANT, 0.04), buff=(0, 0, 0),
                  power=dict(cd=0.5, dmg=44, track=10, hurtCount=5, speed=3.2),
                  zh=("疾风箭", "万箭齐发", "支箭"), en=("Gale Arrow", "Arrow Storm", "arrow"),
                  d1=("解锁{0}：向面朝方向射出一排穿透箭矢。", "{0}: loose a fan of arrows the way you face."),
                  d10=("万箭齐发：箭雨铺天盖地，每支箭穿透更多敌人。", "Arrow Storm: a sky full of arrows, each piercing more enemies.")),
    "BlackShadow": dict(cd=(1.6, 1.0), dmg=(30, 100), scale=(1.0, 1.3), track=[1, 1, 1, 2, 2, 2, 3, 3, 3],
                        speed=(1.0, 1.5), dur=(0.6, 0.6), hurt=ONCE, hurtCd=0, hurtCount=[1] * 9,
                        gap=(CONSTANT, 0.15), buff=(0, 0, 0),
                        power=dict(cd=0.9, dmg=120, track=4, hurtCount=2, scale=1.4),
                        zh=("暗影之触", "噬魂暗影", "道暗影"), en=("Black Shadow", "Soul-Eater Shadow", "shadow"),
                        d1=("解锁{0}：暗影伸向近处的敌人，造成重击。", "{0}: shadows lash out at nearby enemies with heavy blows."),
                        d10=("噬魂暗影：暗影更强更多，每击杀一个敌人为你恢复 1 点生命。",
                             "Soul-Eater Shadow: stronger, more numerous shadows, and every kill heals you 1 HP.")),
    "FearEddy": dict(cd=(1.0, 1.0), dmg=(8, 26), l1scale=1.75, scale=(1.4, 2.2), track=[1] * 9,
                     speed=(1.0, 1.5), dur=(0, 0), hurt=INTERVAL, hurtCd=(0.6, 0.4), hurtCount=[0] * 9,
                     gap=(CONSTANT, 0), buff=(0, 0, 0),
                     power=dict(dmg=30, scale=2.6, hurtCd=0.3, speed=1.6),
                     zh=("恐惧漩涡", "深渊漩涡", "个漩涡"), en=("Fear Eddy", "Abyss Eddy", "eddy"),
                     d1=("解锁{0}：身边环绕恐惧漩涡，持续伤害靠近的敌人。", "{0}: an eddy of fear circles you and keeps hurting enemies that come close."),
                     d10=("深渊漩涡：漩涡大幅扩张，伤害频率更高。", "Abyss Eddy: a far wider eddy that strikes more often.")),
    "FlashChain": dict(cd=(1.8, 1.1), dmg=(18, 58), scale=(1.0, 1.3), track=[3, 3, 4, 4, 5, 5, 6, 6, 7],
                       # No lifetime: a chain ends 0.2 s after its last link, however long it is.
                       speed=(1.0, 1.4), dur=(0.0, 0.0), hurt=ONCE, hurtCd=0, hurtCount=[0] * 9,
                       gap=(CONSTANT, 0), buff=(0, 0, 0),
                       power=dict(cd=1.0, dmg=70, track=8, speed=1.5),
                       zh=("闪电链", "天罚雷链", "次弹跳"), en=("Flash Chain", "Judgement Chain", "jump"),
                       d1=("解锁{0}：闪电在相邻的敌人之间跳跃。", "{0}: lightning leaps from enemy to enemy."),
                       d10=("天罚雷链：雷链瞬间击杀非首领敌人。", "Judgement Chain: the chain slays any enemy that is not a boss.")),
    "DevilFire": dict(cd=(3.2, 2.4), dmg=(10, 52), l1scale=3.2, sweeps=True, scale=(1.5, 1.8), track=[2, 2, 3, 3, 4, 4, 5, 5, 6],
                      speed=(2.0, 2.8), dur=(3.0, 4.0), hurt=INTERVAL, hurtCd=0.5, hurtCount=[0] * 9,
                      gap=(CONSTANT, 0), buff=(0, 0, 0),
                      power=dict(cd=2.4, dmg=70, track=8, dur=4.5, hurtCd=0.4, speed=3.0),
                      zh=("恶魔之火", "炼狱火环", "团火焰"), en=("Devil Fire", "Inferno Ring", "flame"),
                      d1=("解锁{0}：火焰绕着你盘旋扩散，灼烧碰到的敌人。", "{0}: flames spiral out around you and burn whatever they touch."),
                      d10=("炼狱火环：更多火焰，转得更快、烧得更久。", "Inferno Ring: more flames that spin faster and burn longer.")),
    "Axe": dict(cd=(1.6, 1.05), dmg=(24, 76), scale=(1.0, 1.4), track=[1, 1, 2, 2, 2, 3, 3, 4, 4],
                speed=(0.6, 0.8), dur=(2.6, 2.6), hurt=ONCE, hurtCd=0, hurtCount=[3, 3, 4, 4, 5, 5, 6, 6, 8],
                gap=(CONSTANT, 0.12), buff=(0, 0, 0),
                power=dict(cd=1.0, dmg=90, track=5, hurtCount=0, scale=1.8),
                zh=("回旋战斧", "巨人战斧", "把战斧"), en=("Whirling Axe", "Titan Axe", "axe"),
                d1=("解锁{0}：向上抛出战斧，落下时砍中沿途敌人。", "{0}: toss axes high; they chop through enemies on the way back down."),
                d10=("巨人战斧：巨斧无视数量，劈开一切。", "Titan Axe: giant axes that cleave through any number of enemies.")),
    "Boar": dict(cd=(2.2, 1.4), dmg=(20, 64), scale=(1.0, 1.35), track=[1, 1, 2, 2, 2, 3, 3, 4, 4],
                 speed=(1.2, 1.7), dur=(2.0, 2.0), hurt=ONCE, hurtCd=0, hurtCount=[0] * 9,
                 gap=(RANDOM_RANGE, 0.3), buff=(0, 0, 0),
                 power=dict(cd=1.3, dmg=80, track=6, scale=1.7, speed=1.9),
                 zh=("野猪冲锋", "猪王狂奔", "头野猪"), en=("Boar Charge", "Boar King Stampede", "boar"),
                 d1=("解锁{0}：召唤野猪冲过你身边，撞飞挡路的敌人。", "{0}: boars charge past you and trample whatever is in the way."),
                 d10=("猪王狂奔：猪群更大更快，横冲直撞。", "Boar King Stampede: a bigger, faster herd that tramples everything.")),
}


# Level 1 hits this much harder than the list's first value (level 9 stays): a new run's only weapon has to
# wear down the endless mode's first waves (150 hit points a monster), while every level still adds damage, a
# shorter cooldown and every second or third level a bullet.
L1_DAMAGE_SCALE = 2.2


def level1_damage(k):
    """The first level's damage: the list's times L1_DAMAGE_SCALE, or the kind's own smaller scale (the pools, the
    aura and the flames hit every monster in them again and again, so their first level needs less)."""
    return W[k]["dmg"][0] * W[k].get("l1scale", L1_DAMAGE_SCALE)


# A level that adds a bullet is already a large step (a second slash is +100 %), so it takes only this share of an
# ordinary level's rise in damage and cooldown, and one that adds a pierce this other share; the levels between
# carry the rest. With the rise spread evenly, the levels between bullets rose by a point of damage (31 -> 32),
# which a player cannot see.
BULLET_STEP_SHARE = 0.1
PIERCE_STEP_SHARE = 0.5


def power_progress(k):
    """How far (0 to 1) levels 1-9 have come along the damage and cooldown curves, level by level."""
    w = W[k]
    weights = [0.0]
    for L in range(2, 10):
        if w["track"][L - 1] > w["track"][L - 2]:
            weights.append(BULLET_STEP_SHARE)
        elif w["hurtCount"][L - 1] > w["hurtCount"][L - 2]:
            weights.append(PIERCE_STEP_SHARE)
        else:
            weights.append(1.0)
    total, run, out = sum(weights), 0.0, []
    for x in weights:
        run += x
        out.append(run / total)
    return out


def glide(a, b, t):
    """From a to b, geometrically: every step of progress multiplies by the same factor."""
    return a * (b / a) ** t if a > 0 and b > 0 else lerp(a, b, t)


def weapon_level(k, L):
    w = W[k]
    if L == 10:
        row = weapon_level(k, 9)
        p = w["power"]
        row.update({key: p[key] for key in p if key in row})
        if "buffValue" in p:
            row["buffValue"] = p["buffValue"]
        return row
    t = (L - 1) / 8.0
    pw = power_progress(k)[L - 1]
    hurtCd = w["hurtCd"]
    cd = r(glide(*w["cd"], pw))
    # The damage follows the rate of one bullet (damage over cooldown) along the curve, so a cooldown that
    # rounds short or long is made up for in the damage.
    d1, d9 = level1_damage(k), w["dmg"][1]
    c1, c9 = w["cd"]
    if w["hurt"] == INTERVAL and not w.get("sweeps"):
        # A pool hits what stands in it again and again, so it hurts by its damage; its cooldown only brings the
        # next pool sooner. (The flames sweep past a monster, about one hit a pass, and follow the rule below.)
        dmg = rnd(glide(d1, d9, pw))
    else:
        dmg = rnd(d1 / c1 * glide(1.0, (d9 / c9) / (d1 / c1), pw) * cd)
    if L > 1:
        # Every level hits at least a point harder than the one below, however the curve rounds.
        dmg = max(dmg, weapon_level(k, L - 1)["dmg"] + 1)
    row = dict(
        cd=cd, dmg=dmg, scale=r(lerp(*w["scale"], t)), track=w["track"][L - 1],
        speed=r(lerp(*w["speed"], t)), dur=r(lerp(*w["dur"], t)), hurt=w["hurt"],
        hurtCd=r(glide(*hurtCd, pw)) if isinstance(hurtCd, tuple) else hurtCd, hurtCount=w["hurtCount"][L - 1],
        buffType=w["buff"][0], buffValue=r(lerp(w["buff"][1], w["buff"][2], t)) if w["buff"][0] else 0)
    return row


def level_text(k, L, prev, cur):
    w = W[k]
    zh, en = [], []
    zh.append(f"伤害 {prev['dmg']}→{cur['dmg']}")
    en.append(f"damage {prev['dmg']} → {cur['dmg']}")
    if cur["track"] != prev["track"]:
        zh.append(f"+{cur['track'] - prev['track']}{w['zh'][2]}")
        en.append(f"+{cur['track'] - prev['track']} {w['en'][2]}")
    if cur["cd"] != prev["cd"]:
        zh.append(f"冷却 {prev['cd']}→{cur['cd']}秒")
        en.append(f"cooldown {prev['cd']} → {cur['cd']} s")
    if cur["hurtCount"] != prev["hurtCount"]:
        zh.append(f"穿透 {prev['hurtCount']}→{cur['hurtCount']}")
        en.append(f"pierce {prev['hurtCount']} → {cur['hurtCount']}")
    if cur["scale"] != prev["scale"]:
        pct = rnd((cur["scale"] / prev["scale"] - 1) * 100)
        if pct:
            zh.append(f"范围 +{pct}%")
            en.append(f"area +{pct}%")
    if cur["buffType"] == FROZEN and cur["buffValue"] != prev["buffValue"]:
        zh.append(f"冰冻 {prev['buffValue']}→{cur['buffValue']}秒")
        en.append(f"freeze {prev['buffValue']} → {cur['buffValue']} s")
    if cur["buffType"] == POISON and cur["buffValue"] != prev["buffValue"]:
        zh.append(f"减速 {rnd(prev['buffValue'] * 100)}%→{rnd(cur['buffValue'] * 100)}%")
        en.append(f"slow {rnd(prev['buffValue'] * 100)}% → {rnd(cur['buffValue'] * 100)}%")
    name_zh, name_en = w["zh"][0], w["en"][0]
    return (f"{name_zh} {L}级：" + "，".join(zh) + "。", f"{name_en} level {L}: " + ", ".join(en) + ".")


bullets = []
for ki, k in enumerate(KINDS, start=1):
    w = W[k]
    s(2000 + ki, w["zh"][0], w["en"][0])
    s(2100 + ki, w["zh"][1], w["en"][1])
    prev = None
    for L in range(1, 11):
        cur = weapon_level(k, L)
        did = 3000 + ki * 100 + L
        if L == 1:
            s(did, *w["d1"])
        elif L == 10:
            s(did, *w["d10"])
        else:
            s(did, *level_text(k, L, prev, cur))
        bullets.append(dict(
            _Id=(ki - 1) * 10 + L, _Tips=f"{k} Lv{L}" + (" (evolved)" if L == 10 else ""),
            _Name=2000 + ki if L < 10 else 2100 + ki, _Desc=did, _Icon=f"Textures/Icon/Weapon_{k}",
            _SpawnCd=cur["cd"], _Speed=cur["speed"], _Duration=cur["dur"], _Scale=cur["scale"],
            _TrackCount=cur["track"], _OnceIntervalType=w["gap"][0], _SpawnOnceTime=w["gap"][1],
            _HurtType=cur["hurt"], _HurtCd=cur["hurtCd"], _HurtCount=cur["hurtCount"], _Damage=cur["dmg"],
            _BuffType=cur["buffType"], _BuffValue=cur["buffValue"], _BulletType=ki, _Level=L))
        prev = cur

MW = [  # cd, speed, duration, scale, fan, damage, hurtCd, texts
    (2.5, 4.0, 4.0, 1.0, 1, 8, 1.0, ("魔弹", "Hex Bolt"), ("朝你射出的魔法弹。", "A magic bolt shot at you.")),
    (3.0, 5.0, 4.0, 1.2, 3, 15, 1.0, ("强化魔弹", "Empowered Bolt"), ("三连发的强化魔弹。", "A spread of three empowered bolts.")),
    (1.5, 6.0, 3.0, 0.7, 1, 5, 1.0, ("飞针", "Needle"), ("又快又小的飞针。", "A small, fast needle.")),
    (4.0, 3.0, 5.0, 2.0, 5, 18, 1.0, ("巨型魔弹", "Giant Orb"), ("缓慢但致命的五连巨弹。", "A slow but deadly fan of five giant orbs.")),
    (2.2, 7.0, 3.0, 1.0, 1, 10, 1.0, ("怪物箭矢", "Monster Arrow"), ("弓手射出的利箭。", "A sharp arrow from an archer.")),
]
for i, (cd, sp, dur, sc, fan, dmg, hcd, name, desc) in enumerate(MW):
    s(2050 + i, *name)
    s(2060 + i, *desc)
    bullets.append(dict(
        _Id=1000 + i, _Tips=MONSTER_WEAPONS[i], _Name=2050 + i, _Desc=2060 + i, _Icon="", _SpawnCd=cd, _Speed=sp,
        _Duration=dur, _Scale=sc, _TrackCount=fan, _OnceIntervalType=CONSTANT, _SpawnOnceTime=0, _HurtType=ONCE,
        _HurtCd=hcd, _HurtCount=1, _Damage=dmg, _BuffType=0, _BuffValue=0, _BulletType=1000 + i, _Level=1))

# ---------------------------------------------------------------- roles and stars
ROLE_DATA = [  # hp, def, speed, recover, pick, star bias (hp, attack, cd, speed, recover), texts
    (160, 5, 100, 1, 0.6, (1.4, 0.9, 1.0, 1.0, 1.4), ("勇士", "Warrior"),
     ("久经沙场的战士，生命力顽强。", "A battle-hardened fighter who simply refuses to fall."),
     ("天赋：获得的经验 +20%。", "Talent: +20% experience.")),
    (100, 1, 105, 0, 0.6, (0.6, 1.3, 1.2, 1.0, 0.6), ("法师", "Mage"),
     ("精通元素的施法者，身体孱弱但火力惊人。", "An elemental caster: frail body, fearsome firepower."),
     ("天赋：所有武器伤害 +50%、范围 +30%，但冷却时间 +20%。",
      "Talent: all weapons deal +50% damage and cover +30% area, but take 20% longer to cool down.")),
    (130, 3, 100, 1, 0.6, (1.0, 1.0, 1.0, 1.0, 1.0), ("冰霜王", "Frost King"),
     ("统治冰原的君王，寒气所至万物冻结。", "Ruler of the ice fields; all he breathes on freezes."),
     ("天赋：获得的金币 +50%；寒冰射线冻结效果 +50%。", "Talent: +50% coins; Frost Ray freezes 50% longer.")),
    (115, 2, 105, 1, 0.7, (0.9, 1.0, 1.1, 1.0, 1.2), ("炼金师", "Alchemist"),
     ("调配剧毒的怪才，擅长削弱敌群。", "A mad brewer of venoms who wears down whole hordes."),
     ("天赋：毒液池 +1 片，范围 +50%。", "Talent: Poison Pool +1 pool and +50% area.")),
    (140, 4, 100, 1, 0.6, (1.2, 1.0, 1.0, 0.9, 1.0), ("船长", "Captain"),
     ("指挥舰炮的老船长，炮火覆盖一切。", "An old sea captain whose cannons cover every inch."),
     ("天赋：金币收益 +20%；炮弹轰击每轮 +1 发炮弹。", "Talent: +20% coin income; Shell Blast fires +1 shell per volley.")),
    (110, 2, 115, 0, 0.6, (0.8, 1.1, 1.0, 1.5, 0.8), ("弓箭手", "Archer"),
     ("身手敏捷的神射手，箭无虚发。", "A nimble marksman who never misses."),
     ("天赋：疾风箭 +2 支箭，箭速 +20%。", "Talent: Gale Arrow +2 arrows and +20% arrow speed.")),
    (105, 1, 105, 0, 0.6, (0.7, 1.3, 1.1, 1.0, 0.8), ("黑巫师", "Black Wizard"),
     ("驱使暗影的巫师，出手狠辣。", "A wizard who commands shadows and strikes without mercy."),
     ("天赋：暗影之触速度 +50%，+1 道暗影。", "Talent: Black Shadow +50% speed and +1 shadow.")),
    (150, 4, 95, 1, 0.6, (1.3, 0.9, 1.0, 0.8, 1.2), ("恐惧领主", "Fear Lord"),
     ("行走的梦魇，靠近他的敌人都会被恐惧吞噬。", "A walking nightmare; foes that come close are swallowed by dread."),
     ("天赋：恐惧漩涡范围 +50%。", "Talent: Fear Eddy +50% area.")),
    (110, 2, 110, 0, 0.6, (0.8, 1.2, 1.2, 1.1, 0.8), ("雷霆使者", "Raymen"),
     ("雷电的化身，闪电在他指尖跳跃。", "Lightning made flesh; sparks dance on his fingertips."),
     ("天赋：闪电链伤害 +50%，冷却 -20%。", "Talent: Flash Chain +50% damage and 20% faster cooldown.")),
    (125, 3, 105, 1, 0.6, (1.0, 1.1, 1.0, 1.0, 1.0), ("恶魔面具", "Devil Mask"),
     ("戴着恶魔面具的神秘人，与地狱之火立下契约。", "A masked stranger bound by pact to hellfire."),
     ("天赋：恶魔之火旋转速度 +50%。", "Talent: Devil Fire spins 50% faster.")),
    (180, 6, 95, 2, 0.5, (1.5, 1.0, 0.9, 0.6, 1.3), ("大力士", "Strongman"),
     ("力大无穷的壮汉，一斧劈山。", "A mountain of muscle who can split a hill with one axe."),
     ("天赋：回旋战斧伤害、速度、范围各 +25%。", "Talent: Whirling Axe +25% damage, speed and area.")),
    (135, 3, 110, 1, 0.6, (1.1, 1.0, 1.0, 1.2, 1.0), ("巴依", "Bayi"),
     ("草原上的驯兽人，野猪群听他号令。", "A beast-tamer of the steppe; the boar herds answer his call."),
     ("天赋：野猪冲锋 +1 头野猪，速度与范围各 +25%。", "Talent: Boar Charge +1 boar, +25% speed and +25% area.")),
]
# Every hero's hit points are the list's times this: the list keeps the heroes' proportions.
ROLE_HP_SCALE = 1.25
# ... and every hero heals this many hit points a second more than the list says.
ROLE_RECOVER_ADD = 1
# ... and every hero draws drops from this many times the list's reach (3-4 units): gems fall where monsters die,
# in the crowd, and a hero that must touch them gathers none of an endless wave's while it keeps its distance.
ROLE_PICK_SCALE = 6
STAR = dict(hp=[0, 0.15, 0.3, 0.45, 0.7], attack=[0, 0.12, 0.25, 0.38, 0.55], cd=[0, -0.03, -0.06, -0.1, -0.15],
            speed=[0, 0.03, 0.06, 0.09, 0.12], recover=[0, 1.0, 2.0, 3.0, 4.0])
roles, stars = [], []
for ri, name in enumerate(ROLES, start=1):
    hp, df, sp, rec, pick, bias, nm, desc, talent = ROLE_DATA[ri - 1]
    hp = rnd(hp * ROLE_HP_SCALE)
    rec += ROLE_RECOVER_ADD
    s(100 + ri, *nm)
    s(120 + ri, *desc)
    s(140 + ri, *talent)
    roles.append(dict(_Id=ri, _Name=100 + ri, _Info=name, _Desc=120 + ri, _TalentDesc=140 + ri,
                      _Icon=f"Textures/Icon/Role_{name}", _Scale=1, _BaseHp=hp, _BaseDef=df, _BaseSpeed=sp,
                      _Recover=rec, _PickRadius=r(pick * ROLE_PICK_SCALE), _BulletType=ri, _AwardType=ri))
    for st in range(1, 6):
        i = st - 1
        stars.append(dict(_Id=(ri - 1) * 5 + st, _RoleType=ri, _StarNum=st, _HpRate=r(STAR["hp"][i] * bias[0], 3),
                          _AttackRate=r(STAR["attack"][i] * bias[1], 3), _CdRate=r(STAR["cd"][i] * bias[2], 3),
                          _SpeedRate=r(STAR["speed"][i] * bias[3], 3), _RecoverRate=r(STAR["recover"][i] * bias[4], 2)))

# ---------------------------------------------------------------- level-up steps
levelups = []
need = 0
for n in range(1, 121):
    need += rnd(3 + 1.6 * n + 0.035 * n * n)
    levelups.append(dict(_Id=n, _NeedExp=need, _Hp=0, _Attack=0, _Def=0, _Level=n + 1, _Cd=0, _Speed=0,
                         _BulletSpeed=0, _Recover=0))

# ---------------------------------------------------------------- drops
SMALL_GEM, LARGE_GEM, COIN, COIN_BAG, CHEST = 1, 2, 3, 4, 5
drops = [
    dict(_Id=SMALL_GEM, _PrefabPath="Prefab/Item/ExpGem_Small", _Type=1, _Value=2, _NearGet=0),
    dict(_Id=LARGE_GEM, _PrefabPath="Prefab/Item/ExpGem_Large", _Type=1, _Value=20, _NearGet=0),
    dict(_Id=COIN, _PrefabPath="Prefab/Item/Coin", _Type=2, _Value=10, _NearGet=0),
    dict(_Id=COIN_BAG, _PrefabPath="Prefab/Item/CoinBag", _Type=2, _Value=100, _NearGet=0),
    dict(_Id=CHEST, _PrefabPath="Prefab/Item/AwardChest", _Type=3, _Value=0, _NearGet=1),
]

# ---------------------------------------------------------------- monsters
FAMILIES = [  # look, hp factor, speed, attack factor, tier names
    ("Slime", 1.0, 0.9, 1.0, ["Slime", "Green Slime", "Big Slime", "Acid Slime", "King Slime", "Void Slime"]),
    ("Bat", 0.7, 1.25, 0.8, ["Bat", "Cave Bat", "Blood Bat", "Vampire Bat", "Bone Bat", "Night Terror"]),
    ("Skeleton", 1.0, 1.1, 1.1, ["Skeleton", "Skeleton Soldier", "Skeleton Guard", "Skeleton Knight", "Bone Lord", "Death Knight"]),
    ("Goblin", 0.9, 1.15, 1.0, ["Goblin", "Goblin Scout", "Goblin Raider", "Goblin Brute", "Goblin Chief", "Goblin Warlord"]),
    ("Mushroom", 1.3, 0.8, 0.9, ["Mushroom", "Spore Cap", "Toadstool", "Rot Cap", "Fungal Giant", "Mycelium Horror"]),
    ("Wolf", 0.9, 1.4, 1.2, ["Wolf", "Grey Wolf", "Dire Wolf", "Frost Wolf", "Alpha Wolf", "Fenrir Pup"]),
    ("Spider", 0.8, 1.25, 1.1, ["Spider", "Web Spinner", "Venom Spider", "Widow", "Brood Mother", "Abyss Spider"]),
    ("Ghost", 1.0, 1.2, 1.0, ["Ghost", "Wisp", "Specter", "Banshee", "Wraith", "Ghost Lord"]),
    ("Golem", 1.8, 0.75, 1.4, ["Mud Golem", "Clay Golem", "Stone Golem", "Iron Golem", "Obsidian Golem", "Titan Golem"]),
    ("Imp", 1.1, 1.25, 1.3, ["Imp", "Fire Imp", "Horned Imp", "Hell Imp", "Imp Captain", "Archfiend"]),
]
monsters = []

# Every monster's shown name, in both languages, is the string MONSTER_NAME_BASE + its id; the table's own
# _Name stays the designer's English label.
MONSTER_NAME_BASE = 20000
ZH = {
    "Slime": "史莱姆", "Green Slime": "绿史莱姆", "Big Slime": "大史莱姆", "Acid Slime": "酸液史莱姆",
    "King Slime": "史莱姆王", "Void Slime": "虚空史莱姆",
    "Bat": "蝙蝠", "Cave Bat": "洞穴蝙蝠", "Blood Bat": "血蝙蝠", "Vampire Bat": "吸血蝙蝠", "Bone Bat": "骨蝠",
    "Night Terror": "夜魇",
    "Skeleton": "骷髅", "Skeleton Soldier": "骷髅士兵", "Skeleton Guard": "骷髅卫士", "Skeleton Knight": "骷髅骑士",
    "Bone Lord": "白骨领主", "Death Knight": "死亡骑士",
    "Goblin": "哥布林", "Goblin Scout": "哥布林斥候", "Goblin Raider": "哥布林劫掠者", "Goblin Brute": "哥布林蛮兵",
    "Goblin Chief": "哥布林酋长", "Goblin Warlord": "哥布林军阀",
    "Mushroom": "蘑菇怪", "Spore Cap": "孢子菇", "Toadstool": "毒蕈", "Rot Cap": "腐菇", "Fungal Giant": "真菌巨人",
    "Mycelium Horror": "菌丝魔",
    "Wolf": "狼", "Grey Wolf": "灰狼", "Dire Wolf": "恐狼", "Frost Wolf": "霜狼", "Alpha Wolf": "头狼",
    "Fenrir Pup": "芬里尔幼狼",
    "Spider": "蜘蛛", "Web Spinner": "织网蛛", "Venom Spider": "毒蛛", "Widow": "黑寡妇", "Brood Mother": "巢母",
    "Abyss Spider": "深渊蜘蛛",
    "Ghost": "幽灵", "Wisp": "鬼火", "Specter": "幽魂", "Banshee": "女妖", "Wraith": "怨灵", "Ghost Lord": "幽灵领主",
    "Mud Golem": "泥魔像", "Clay Golem": "陶土魔像", "Stone Golem": "石魔像", "Iron Golem": "铁魔像",
    "Obsidian Golem": "黑曜石魔像", "Titan Golem": "泰坦魔像",
    "Imp": "小恶魔", "Fire Imp": "火焰小恶魔", "Horned Imp": "角魔", "Hell Imp": "地狱小鬼", "Imp Captain": "恶魔队长",
    "Archfiend": "大魔头",
    "Goblin Archer": "哥布林弓手", "Hex Caster": "咒术师", "Skeleton Sniper": "骷髅狙击手", "Needle Witch": "针刺女巫",
    "Bubble Blob": "泡泡怪", "Burst Blob": "爆裂泡", "Jelly Cluster": "果冻团", "Swarm Sac": "虫巢囊",
    "Brood Pod": "孵化荚", "Hive Heart": "蜂巢之心",
    "Shade": "魅影", "Mimic Shade": "拟态魅影", "Dusk Phantom": "暮色幻影", "Night Phantom": "夜之幻影",
    "Blood Phantom": "血色幻影", "Doom Phantom": "末日幻影",
    "Goblin Champion": "哥布林勇士", "Goblin Shaman": "哥布林萨满", "Goblin Berserker": "哥布林狂战士",
    "Goblin Bombardier": "哥布林炮手", "Goblin Warchief": "哥布林督军", "Goblin Sharpshot": "哥布林神射手",
    "Golden Goblin": "黄金哥布林",
    "Ice Fang": "冰牙", "Snow Stalker": "雪原猎手", "Blizzard Wolf": "暴雪狼", "Frostmane": "霜鬃",
    "Winter Howler": "寒冬嚎狼", "Glacier Alpha": "冰川头狼", "Rime Hunter": "霜凌猎手",
    "Bone Champion": "白骨勇士", "Grave Knight": "墓穴骑士", "Cursed Legionary": "诅咒军团兵", "Lich Guard": "巫妖卫士",
    "Dread Marshal": "恐惧元帅", "Soul Reaver": "噬魂者",
    "Phantom Warden": "幽冥守卫", "Mist Widow": "雾之寡妇", "Howling Spirit": "哀嚎之灵", "Grief Wraith": "悲恸怨灵",
    "Spirit Tyrant": "魂灵暴君", "Hollow Monarch": "空洞君主", "Eternal Shade": "永恒之影",
    "Magma Golem": "熔岩魔像", "Cinder Colossus": "余烬巨像", "Forge Guardian": "熔炉守护者", "Ember Titan": "炽焰泰坦",
    "Volcano Juggernaut": "火山主宰", "Inferno Colossus": "炼狱巨像",
    "Slime Emperor": "史莱姆皇帝", "Bat Matriarch": "蝠群之母", "Bone Colossus": "白骨巨像", "Goblin King": "哥布林之王",
    "Spore Mother": "孢子之母", "Moon Wolf": "月狼", "Spider Queen": "蜘蛛女王", "Grave Lord": "墓穴之主",
    "Mountain Golem": "山岳魔像", "Imp Overlord": "恶魔霸主",
}

# Retunes applied to the curve's rounded HP: golems, skeletons and the first splitter are lighter so that every
# stage presses at least as hard as the one before (the content check requires it).
FAMILY_HP_RETUNE = {"Bat": 1.1, "Skeleton": 0.9, "Wolf": 1.2, "Spider": 1.15, "Golem": 0.6}
SPLITTER_HP_RETUNE = [0.7, 1, 1, 1, 1, 1]


# The monsters the endless waves send (one of these a wave). A wave's monster has its hit points replaced by the
# wave's (150 at the first wave, against a stage monster's 20-300), so each of them carries a large gem more often
# than its kin: without it a new endless run levels up a few times in its first minutes and is overrun.
ENDLESS_MONSTERS = [2, 6, 11, 16, 21, 26, 31, 36, 41, 46, 51, 56]
ENDLESS_LARGE_GEM = 0.35


# Normal monsters drop coins this much less often than the curve's first draft: a career that could buy a roll
# after every stage outgrew stages 1-10 in a dozen runs, faster than a new player is meant to.
COIN_SCALE = 0.3


# The tiers after the first stage's are this much tougher, growing from nothing at tier 4 to the whole at tier 20
# (stage 8 or 9): with only the tier curve a career's Warrior, with a star or two from its first rolls, cleared most
# of stages 2-10 at the first try, ten runs sooner than a new player is meant to.
TIER_HP_RAMP = 0.45


def normal_hp(m):
    return 18 * 1.05 ** (m - 1) * (1 + TIER_HP_RAMP * min(1.0, max(0.0, (m - 4) / 16)))


def retuned(hp, k):
    return hp if k == 1 else rnd(hp * k)


for f, (look, hpf, spd, atkf, names) in enumerate(FAMILIES):
    for j in range(6):
        m = f * 6 + j + 1
        tier = j // 2 + 1
        fall = [SMALL_GEM, COIN] if m <= 24 else [SMALL_GEM, LARGE_GEM, COIN]
        prob = [0.8, 0.06 * COIN_SCALE] if m <= 24 else [0.7, 0.12, 0.07 * COIN_SCALE]
        if m in ENDLESS_MONSTERS:
            fall = [SMALL_GEM, LARGE_GEM, COIN]
            prob = [prob[0], ENDLESS_LARGE_GEM, prob[-1]]
        monsters.append(dict(_Id=m, _Name=names[j], _Desc=f"{look} tier {tier}", _Type=0,
                             _Hp=retuned(rnd(normal_hp(m) * hpf), FAMILY_HP_RETUNE.get(look, 1)),
                             _Speed=r(spd + 0.005 * (m - 1)), _Attack=rnd((3.5 + 0.16 * (m - 1)) * atkf),
                             _PrefabPath=f"Prefab/Monster/{look}_{tier}", _FallItem=fall, _FallProbablity=prob,
                             _SplitNum=0, _SplitMonsterId=0, _BulletType=0))


def stream_monster(m):
    """The monster a stage's stream sends for the curve's id m: an endless wave's monster is swapped for its
    neighbour of the same family, so its large gems stay the endless mode's. In a stage's stream they levelled a
    hero far faster on the stages that happened to send them (stage 20 was won more often than stage 15)."""
    if m not in ENDLESS_MONSTERS:
        return m
    return m - 1 if m % 6 == 0 else m + 1


def stage_base(st):
    return 1 + rnd((st - 1) * 56 / 24)


RANGED = [  # id, look, hp, speed, attack, weapon, name
    (501, "Archer_1", 50, 1.0, 5, 1004, "Goblin Archer"),
    (502, "Caster_1", 55, 0.9, 5, 1000, "Hex Caster"),
    (503, "Archer_2", 160, 1.05, 12, 1004, "Skeleton Sniper"),
    (504, "Caster_2", 180, 0.95, 12, 1002, "Needle Witch"),
]
for mid, look, hp, spd, atk, bt, name in RANGED:
    monsters.append(dict(_Id=mid, _Name=name, _Desc="keeps shooting from afar", _Type=0, _Hp=hp, _Speed=spd,
                         _Attack=atk, _PrefabPath=f"Prefab/Monster/{look}", _FallItem=[LARGE_GEM, COIN],
                         _FallProbablity=[0.5, 0.1], _SplitNum=0, _SplitMonsterId=0, _BulletType=bt))


def split_id(st):
    return 601 + min(5, (st - 5) // 4)


def transfer_id(st):
    return 701 + min(5, (st - 8) // 3)


SPLITTER_NAMES = ["Bubble Blob", "Burst Blob", "Jelly Cluster", "Swarm Sac", "Brood Pod", "Hive Heart"]
for i in range(6):
    mid = 601 + i
    mid_stage = 5 + 4 * i + 2
    child = stage_base(min(STAGES, mid_stage))
    monsters.append(dict(_Id=mid, _Name=SPLITTER_NAMES[i], _Desc="bursts into smaller monsters", _Type=1,
                         _Hp=retuned(rnd(normal_hp(child) * 2.5), SPLITTER_HP_RETUNE[i]), _Speed=r(0.95 + 0.03 * i),
                         _Attack=rnd(6 + 3 * i),
                         _PrefabPath=f"Prefab/Monster/Split_{i // 2 + 1}", _FallItem=[SMALL_GEM, LARGE_GEM, COIN],
                         _FallProbablity=[0.8, 0.2, 0.08], _SplitNum=[3, 3, 3, 4, 4, 5][i], _SplitMonsterId=child,
                         _BulletType=0))
PHANTOM_NAMES = ["Shade", "Mimic Shade", "Dusk Phantom", "Night Phantom", "Blood Phantom", "Doom Phantom"]
for i in range(6):
    mid = 701 + i
    mid_stage = 8 + 3 * i + 1
    into = min(60, stage_base(min(STAGES, mid_stage)) + 3)
    monsters.append(dict(_Id=mid, _Name=PHANTOM_NAMES[i], _Desc="becomes a stronger monster when slain", _Type=2,
                         _Hp=rnd(normal_hp(into) * 1.5), _Speed=r(1.3 + 0.03 * i), _Attack=rnd(8 + 3 * i),
                         _PrefabPath=f"Prefab/Monster/Phantom_{i // 2 + 1}", _FallItem=[SMALL_GEM, LARGE_GEM],
                         _FallProbablity=[0.6, 0.25], _SplitNum=1, _SplitMonsterId=into, _BulletType=0))

ELITE_COUNT = 33
ELITE_NAMES = [  # by look: goblins, frost wolves, skeletons, ghosts, fire golems (Elite_1 to Elite_5)
    "Goblin Champion", "Goblin Shaman", "Goblin Berserker", "Goblin Bombardier", "Goblin Warchief", "Goblin Sharpshot",
    "Golden Goblin",
    "Ice Fang", "Snow Stalker", "Blizzard Wolf", "Frostmane", "Winter Howler", "Glacier Alpha", "Rime Hunter",
    "Bone Champion", "Grave Knight", "Cursed Legionary", "Lich Guard", "Dread Marshal", "Soul Reaver",
    "Phantom Warden", "Mist Widow", "Howling Spirit", "Grief Wraith", "Spirit Tyrant", "Hollow Monarch", "Eternal Shade",
    "Magma Golem", "Cinder Colossus", "Forge Guardian", "Ember Titan", "Volcano Juggernaut", "Inferno Colossus",
]
assert len(ELITE_NAMES) == ELITE_COUNT
for k in range(ELITE_COUNT):
    bt = 0
    if k % 4 == 1:
        bt = 1002
    elif k % 4 == 3:
        bt = 1001
    elif k >= 20 and k % 4 == 2:
        bt = 1003
    monsters.append(dict(_Id=1000 + k, _Name=ELITE_NAMES[k], _Desc="a champion of the horde", _Type=0,
                         _Hp=rnd(260 * 1.1 ** k), _Speed=r(1.1 + 0.01 * k), _Attack=rnd(8 + 0.8 * k),
                         _PrefabPath=f"Prefab/Monster/Elite_{1 + k * 5 // ELITE_COUNT}",
                         _FallItem=[LARGE_GEM, CHEST, COIN_BAG], _FallProbablity=[1.0, 1.0, 1.0], _SplitNum=0,
                         _SplitMonsterId=0, _BulletType=bt))


def elite_id(st):
    return 1000 + rnd((st - 1) * 31 / 24)


BOSS_NAMES = ["Slime Emperor", "Bat Matriarch", "Bone Colossus", "Goblin King", "Spore Mother", "Moon Wolf",
              "Spider Queen", "Grave Lord", "Mountain Golem", "Imp Overlord"]
for st in range(1, STAGES + 1):
    look = 1 + int((st - 1) / 2.5)
    # The giant orbs come from stage 9 on; earlier bosses throw the single bolt where a later one throws orbs.
    bt = 0 if st == 1 else ((1003 if st >= 9 else 1000) if st % 3 == 0 else (1001 if st % 3 == 1 else 1000))
    monsters.append(dict(_Id=2000 + st, _Name=BOSS_NAMES[look - 1], _Desc=f"boss of stage {st}", _Type=3,
                         _Hp=rnd(2000 * 1.125 ** (st - 1)), _Speed=r(0.95 + 0.01 * st), _Attack=rnd(12 + 1.2 * st),
                         _PrefabPath=f"Prefab/Monster/Boss_{look}", _FallItem=[LARGE_GEM, CHEST, COIN_BAG],
                         _FallProbablity=[1.0, 1.0, 1.0], _SplitNum=0, _SplitMonsterId=0, _BulletType=bt))
monsters.sort(key=lambda m: m["_Id"])
for m in monsters:
    s(MONSTER_NAME_BASE + m["_Id"], ZH[m["_Name"]], m["_Name"])

# ---------------------------------------------------------------- stages and timelines
levels, nodes = [], []
for st in range(1, STAGES + 1):
    T = 150 + 5 * rnd((st - 1) * 2.5)
    L = st - 1
    levels.append(dict(_Id=L, _MapPath=f"VornTextures/Ground_{(st - 1) // 5 + 1}", _LevelTime=T, _BossId=2000 + st))
    # The streams thicken quickly over the first stages and slowly after.
    k = 1 + 1.3 * (1 - math.exp(-(st - 1) / 4)) + 0.02 * (st - 1)
    b = stage_base(st)
    # A run starts at level 1 with one weapon at level 1 whatever the stage, so the opening streams send lighter
    # monsters that weapon can still cut down; the stage's own tiers follow once the build has grown.
    early = max(1, rnd(0.7 * b))
    plan = [(0, rnd(0.4 * T), 0.5, 1.2, early), (rnd(0.2 * T), rnd(0.65 * T), 0.4, 1.4, max(early + 1, rnd(0.8 * b) + 1))]
    # The archers (from stage 3) and the casters (from stage 4) both come to every stage after: when a stage sent
    # one kind, the stages with the archers, whose quick arrows are hard to step out of, were lost far more often
    # than the caster stages after them (stage 15 more often than stage 20).
    if st >= 3:
        plan.append((rnd(0.3 * T), T, 0.05, 0.15, 501 if st < 13 else 503))
    if st >= 4:
        plan.append((rnd(0.3 * T), T, 0.05, 0.15, 502 if st < 13 else 504))
    plan.append((rnd(0.45 * T), rnd(0.45 * T), 0, 0, elite_id(st)))
    plan.append((rnd(0.5 * T), T, 0.6, 2.0, b + 2))
    if st >= 5:
        plan.append((rnd(0.35 * T), rnd(0.8 * T), 0.1, 0.3, split_id(st)))
    if st >= 8:
        plan.append((rnd(0.55 * T), T, 0.08, 0.25, transfer_id(st)))
    if st >= 3:
        plan.append((rnd(0.8 * T), rnd(0.8 * T), 0, 0, elite_id(st) + 1))
    plan.append((rnd(0.75 * T), T + 180, 0.8, 2.5, b + 3))
    plan.append((T, T + 300, 1.0, 3.0, b + 1))
    plan = [(a, e, lo, hi, stream_monster(mid) if mid <= 60 else mid) for a, e, lo, hi, mid in plan]
    for n, (a, e, lo, hi, mid) in enumerate(plan, start=1):
        scale = 1 if a == e else k
        nodes.append(dict(_Id=L * 100 + 100 + n, _StartTime=a, _EndTime=e, _MinSpeed=r(lo * scale),
                          _MaxSpeed=r(hi * scale), _MonsterId=mid))

# ---------------------------------------------------------------- awards
AT = dict(HP=0, Attack=1, Speed=2, CD=3, Recover=4, PickRate=5, ExpRate=6, AppealRange=7, BulletRange=8,
          BulletTrackCount=9, BulletDuration=10, BulletSpeed=11, BulletObtain=12, BulletPower=13, GetMoney=14,
          AttackLowAdd=15)
awards = []
for ki, k in enumerate(KINDS, start=1):
    awards.append(dict(_Id=ki, _Type=AT["BulletObtain"], _Value=ki, _Image=f"Textures/Icon/Weapon_{k}", _MaxGetNum=9,
                       _Tips=f"gain or level up {k}", _Desc=3000 + ki * 100 + 1, _AllowedBullet=[], _BulletRate=[],
                       _AwardName=2000 + ki))
for ki, k in enumerate(KINDS, start=1):
    awards.append(dict(_Id=12 + ki, _Type=AT["BulletPower"], _Value=ki, _Image=f"Textures/Icon/Weapon_{k}",
                       _MaxGetNum=1, _Tips=f"evolve {k}", _Desc=3000 + ki * 100 + 10, _AllowedBullet=[], _BulletRate=[],
                       _AwardName=2100 + ki))
UNLIMITED = 99999
GENERAL = [  # type, value, max, name, desc
    ("HP", 0.5, UNLIMITED, ("治疗", "Heal"), ("恢复最大生命值的一半。", "Restore half of your max HP.")),
    ("Attack", 0.1, 5, ("力量", "Might"), ("所有武器伤害 +10%。", "All weapons deal +10% damage.")),
    ("Speed", 0.08, 5, ("疾行", "Swiftness"), ("移动速度 +8%。", "Move 8% faster.")),
    ("CD", 0.06, 5, ("急速", "Haste"), ("所有武器冷却 -6%。", "All weapons cool down 6% faster.")),
    ("Recover", 1.0, 5, ("再生", "Regeneration"), ("每秒恢复 1 点生命。", "Regenerate 1 HP per second.")),
    ("PickRate", 0.1, 5, ("贪婪", "Greed"), ("获得的金币 +10%。", "Gain +10% coins.")),
    ("ExpRate", 0.1, 5, ("智慧", "Wisdom"), ("获得的经验 +10%。", "Gain +10% experience.")),
    ("AppealRange", 0.5, 5, ("磁力", "Magnet"), ("吸取掉落物的距离 +0.5。", "Drops fly to you from 0.5 further away.")),
    ("BulletRange", 0.1, 5, ("扩张", "Expanse"), ("武器范围 +10%。", "Weapons cover +10% area.")),
    ("BulletTrackCount", 1, 2, ("分裂", "Multishot"), ("所有武器 +1 弹道。", "All weapons fire +1 projectile.")),
    ("BulletDuration", 0.1, 5, ("持久", "Persistence"), ("武器持续时间 +10%。", "Weapon effects last 10% longer.")),
    ("BulletSpeed", 0.1, 5, ("迅捷", "Velocity"), ("弹道速度 +10%。", "Projectiles fly 10% faster.")),
    ("GetMoney", 100, UNLIMITED, ("金币袋", "Coin Pouch"), ("立即获得 100 金币。", "Get 100 coins at once.")),
    ("AttackLowAdd", 0.03, UNLIMITED, ("磨刀石", "Whetstone"), ("所有武器伤害 +3%。", "All weapons deal +3% damage.")),
]
for i, (t, v, mx, name, desc) in enumerate(GENERAL):
    s(6001 + i, *name)
    s(6101 + i, *desc)
    awards.append(dict(_Id=101 + i, _Type=AT[t], _Value=v, _Image=f"Textures/Icon/Award_{t}", _MaxGetNum=mx,
                       _Tips=f"AT_{t}", _Desc=6101 + i, _AllowedBullet=[], _BulletRate=[], _AwardName=6001 + i))

# ---------------------------------------------------------------- skills
skills = []
s(7001, "极限爆发", "Last Stand")
s(7101, "帧数越低，武器伤害越高：低于60帧 +50%，低于30帧 +100%，低于10帧 +200%。价格：3000金币。",
  "The lower the frame rate, the harder your weapons hit: below 60 FPS +50%, below 30 +100%, below 10 +200%. Price: 3000 coins.")
skills.append(dict(_Id=1, _Type=1, _NameId=7001, _MoneyCost=3000, _TipsId=7101, _BulletType=0, _Sort=1))
for ki, k in enumerate(KINDS, start=1):
    cost = 1500 + 250 * (ki - 1)
    w = W[k]
    rz, re_ = ROLE_DATA[ki - 1][6]
    s(7010 + ki, f"进化：{w['zh'][1]}", f"Evolve: {w['en'][1]}")
    s(7110 + ki, f"允许{w['zh'][0]}在5级后进化为{w['zh'][1]}。需要{rz}达到3星。价格：{cost}金币。",
      f"Lets {w['en'][0]} evolve into {w['en'][1]} from level 5. Needs {re_} at 3 stars. Price: {cost} coins.")
    skills.append(dict(_Id=1 + ki, _Type=0, _NameId=7010 + ki, _MoneyCost=cost, _TipsId=7110 + ki, _BulletType=ki,
                       _Sort=10 + ki))
s(7003, "恶魔契约", "Devil's Bargain")
s(7103, "金币加成 +40%。观看10次广告后免费解锁。", "+40% coin bonus. Free once you have watched 10 ads.")
skills.append(dict(_Id=14, _Type=2, _NameId=7003, _MoneyCost=0, _TipsId=7103, _BulletType=0, _Sort=3))
s(7004, "向死而生", "Death Defier")
s(7104, "移动速度 +200%。阵亡10次后免费解锁。", "+200% move speed. Free once you have fallen 10 times.")
skills.append(dict(_Id=15, _Type=3, _NameId=7004, _MoneyCost=0, _TipsId=7104, _BulletType=0, _Sort=4))
s(7005, "万物归心", "Vacuum")
s(7105, "地上掉落物超过100个时，全部飞向你。价格：6000金币。",
  "When more than 100 drops lie around, they all fly to you. Price: 6000 coins.")
skills.append(dict(_Id=16, _Type=4, _NameId=7005, _MoneyCost=6000, _TipsId=7105, _BulletType=0, _Sort=2))

# ---------------------------------------------------------------- achievements
ACH = [
    (0, 100, "初露锋芒：击败100只怪物", "First Blood: defeat 100 monsters"),
    (0, 1000, "百战之师：击败1000只怪物", "Veteran: defeat 1,000 monsters"),
    (0, 5000, "屠戮者：击败5000只怪物", "Slaughterer: defeat 5,000 monsters"),
    (0, 20000, "万夫莫敌：击败20000只怪物", "Unstoppable: defeat 20,000 monsters"),
    (0, 100000, "灭世者：击败100000只怪物", "World Ender: defeat 100,000 monsters"),
    (1, 1, "出师未捷：阵亡1次", "Humble Start: fall once"),
    (1, 10, "屡败屡战：阵亡10次", "Never Give Up: fall 10 times"),
    (1, 50, "百折不挠：阵亡50次", "Indomitable: fall 50 times"),
    (1, 100, "不死之心：阵亡100次", "Undying Heart: fall 100 times"),
    (2, 2000, "小有积蓄：持有2000金币", "Nest Egg: hold 2,000 coins"),
    (2, 5000, "家底殷实：持有5000金币", "Well-off: hold 5,000 coins"),
    (2, 10000, "富甲一方：持有10000金币", "Wealthy: hold 10,000 coins"),
    (2, 50000, "富可敌国：持有50000金币", "Tycoon: hold 50,000 coins"),
    (3, 2, "启程：到达第2关", "On the Road: reach stage 2"),
    (3, 5, "渐入佳境：到达第5关", "Getting Going: reach stage 5"),
    (3, 10, "无尽之门：到达第10关", "Gate to Endless: reach stage 10"),
    (3, 15, "深入腹地：到达第15关", "Deep Inland: reach stage 15"),
    (3, 20, "身经百战：到达第20关", "Battle-Scarred: reach stage 20"),
    (3, 25, "最终决战：到达第25关", "Final Battle: reach stage 25"),
    (4, 2, "结伴同行：拥有2位英雄", "Company: own 2 heroes"),
    (4, 4, "小队成形：拥有4位英雄", "Squad: own 4 heroes"),
    (4, 6, "英雄云集：拥有6位英雄", "Gathering: own 6 heroes"),
    (4, 9, "群英荟萃：拥有9位英雄", "Legion: own 9 heroes"),
    (4, 12, "全员集结：拥有全部12位英雄", "Full Roster: own all 12 heroes"),
]
achievements = []
for i, (t, num, zh, en) in enumerate(ACH, start=1):
    s(8000 + i, zh, en)
    achievements.append(dict(_Id=i, _Name=8000 + i, _Num=num, _Type=t))

# ---------------------------------------------------------------- write
texts = [dict(_Id=sid, _Strchinese=zh, _Strenglish=en) for sid, (zh, en) in sorted(strings.items())]
TABLES = [
    ("BulletTemplate", "TBulletInfo", bullets), ("RoleTemplate", "TRoleInfo", roles),
    ("RoleStarTemplate", "TRoleStarInfo", stars), ("RoleLevelUpTemplate", "RoleLevelUpInfo", levelups),
    ("MonsterTemplate", "MonsterInfo", monsters), ("MonsterCreateNodeTemplate", "MonsterCreateNodeInfo", nodes),
    ("VornLevelTemplate", "LevelInfo", levels), ("FallItemTemplate", "FallItemInfo", drops),
    ("AwardTemplate", "AwardInfo", awards), ("VornRoleSkillTemplate", "RoleSkillItemInfo", skills),
    ("Achievement", "AchievementInfo", achievements), ("VornStringTemplate", "TStrInfo", texts),
]
os.makedirs(ROOT, exist_ok=True)
for table, row, rows in TABLES:
    rows.sort(key=lambda x: x["_Id"])
    body = ",\n".join("    " + json.dumps(x, ensure_ascii=False, separators=(", ", ": ")) for x in rows)
    with open(os.path.join(ROOT, table + ".json"), "w", encoding="utf-8", newline="\n") as fh:
        fh.write('{\n  "mVersion": 1,\n  "_' + row + 'Items": [\n' + body + "\n  ]\n}\n")
    print(f"{table}: {len(rows)} rows")
