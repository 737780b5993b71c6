#!/usr/bin/env python3
"""Writes the shipped content tables into src/Hearthmerge.Game/content/ from tools/gamedata.py.

The JSON files are this script's output: edit gamedata.py or this file, run it, commit both.
Needs: Python 3.9+ (standard library only). Usage: python3 tools/build_content.py
"""
import json
import os
import random

from gamedata import *  # noqa: F401,F403

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "src", "Hearthmerge.Game", "content")
APP_VERSION = "0.1.0"

# Payout types
NONE, ENERGY_P, GEM_P, TOKENS_P, ITEM_P, NOADS_P = 0, 1, 2, 3, 4, 5
EASY, MEDIUM, HARD = 1, 2, 3


def amount(base, prob=0, lo=1.0, hi=1.0):
    return {"baseAmount": base, "multiplierProbability": prob, "minMultiplier": lo, "maxMultiplier": hi}


def payout(kind=NONE, n=0, sprite=None, item=None):
    return {"payoutType": kind, "amount": n, "SpriteID": sprite, "ItemID": item}


def custom(sprite, category, level, **kw):
    data = {
        "spriteName": sprite, "category": category, "level": level,
        "unlockGemPrice": 0, "sellStarPrice": 0, "duplicateGemPrice": 0,
        "sourceSpeedUpGemPrice": 0, "sourceSpeedUpAd": False, "timeLeftToAd": 0,
        "bubbleBreakWithGemPrice": 0, "bubbleBreakWithAd": False, "flashSalesWithAd": False,
        "bubbleBreakWithGem": False, "isAutoCollect": False, "rewardStars": 0,
        "itemTransformation": {"timeToChange": 0, "changeToItemId": None},
        "payout": payout(), "taps": amount(0), "cooldown": amount(0),
        "isConstantItemSpawn": False, "linked_tables": [], "mysteryChestItemTable": [],
    }
    data.update(kw)
    return data


def entry(item_id, cls, name, desc, data, tags=None):
    return {"ItemId": item_id, "ItemClass": cls, "DisplayName": name, "Description": desc,
            "Tags": tags or [], "CustomData": data}


def table(table_id, nodes):
    return {"TableId": table_id, "Nodes": [{"ResultItem": i, "Weight": w} for i, w in nodes]}


def merge_item_prices(level):
    return dict(unlockGemPrice=4 + 2 * level, sellStarPrice=level, duplicateGemPrice=3 * level,
                bubbleBreakWithGem=level >= 3, bubbleBreakWithGemPrice=2 * level if level >= 3 else 0,
                bubbleBreakWithAd=3 <= level <= 5, flashSalesWithAd=level <= 3,
                rewardStars=REWARD_STARS[level])


def build_catalog():
    items, tables = [], []
    for chain in CHAINS:
        for lvl, (item_id, (_, name, desc)) in enumerate(zip(chain_ids(chain), chain["levels"]), start=1):
            data = custom("%s_%d" % (chain["sheet"], lvl - 1), chain["category"], lvl, **merge_item_prices(lvl))
            if chain["cls"] == "ItemNonSales":
                data.update(sellStarPrice=0, duplicateGemPrice=0)
            items.append(entry(item_id, chain["cls"], name, desc, data))

    def collectibles(rows, sheet, category, auto_top=False, merge_only_cls="Item"):
        for lvl, (item_id, _, name, desc, kind, n) in enumerate(rows, start=1):
            is_top = lvl == len(rows)
            if kind == NONE:
                data = custom("%s_%d" % (sheet, lvl - 1), category, lvl, sellStarPrice=lvl, unlockGemPrice=5)
                items.append(entry(item_id, merge_only_cls, name, desc, data))
            else:
                data = custom("%s_%d" % (sheet, lvl - 1), category, lvl, payout=payout(kind, n),
                              isAutoCollect=auto_top and is_top, unlockGemPrice=5)
                items.append(entry(item_id, "Collectible", name, desc, data))

    collectibles(ENERGY, "energy", "Energy")
    collectibles(COINS, "coins", "Coins")
    collectibles(GEMS, "gems", "Gems")
    collectibles(SHOVELS, "shovels", "Shovels")
    collectibles(SHIELDS, "shields", "Shield", auto_top=True)

    for i, (gen_id, _, name, desc, cls, tags, nodes) in enumerate(GENERATORS):
        table_id = "gen_" + gen_id
        tables.append(table(table_id, nodes))
        auto = cls == "AutoSource"
        data = custom("generators_%d" % i, "Generator " + name, 1,
                      taps=amount(6 if auto else 14, 20, 1.0, 1.5),
                      cooldown=amount(600 if auto else 240, 25, 1.0, 2.0),
                      sourceSpeedUpGemPrice=8, sourceSpeedUpAd=True, timeLeftToAd=180,
                      linked_tables=[table_id], unlockGemPrice=20)
        items.append(entry(gen_id, cls, name, desc, data, tags))

    for lvl, (chest_id, name, desc, seconds, taps, nodes) in enumerate(CHESTS, start=1):
        table_id = "loot_" + chest_id
        tables.append(table(table_id, nodes))
        data = custom("chests_%d" % (lvl - 1), "Chests", lvl, taps=amount(taps), cooldown=amount(seconds),
                      sourceSpeedUpGemPrice=4 + 6 * lvl, sourceSpeedUpAd=lvl == 1, timeLeftToAd=120,
                      isConstantItemSpawn=True, linked_tables=[table_id], sellStarPrice=2 * lvl)
        items.append(entry(chest_id, "Chest", name, desc, data))

    for rows, sheet, category in ((BOXES, "boxes", "Boxes"), (GIFTS, "gifts", "Gifts")):
        for lvl, (box_id, _, name, desc, taps, nodes) in enumerate(rows, start=1):
            table_id = "loot_" + box_id
            tables.append(table(table_id, nodes))
            data = custom("%s_%d" % (sheet, lvl - 1), category, lvl, taps=amount(taps),
                          isConstantItemSpawn=True, linked_tables=[table_id])
            items.append(entry(box_id, "Box", name, desc, data))

    mystery = custom("mystery_0", "Mystery", 1, mysteryChestItemTable=[
        {"rewardItemsId": ["chest_1", "energy_2", "coins_2"], "requiredItemsId": []},
        {"rewardItemsId": ["gems_2", "shovel_lvl2", "bakery_4"], "requiredItemsId": ["bakery_1"]},
        {"rewardItemsId": ["shield_2", "fish_4", "chest_2"], "requiredItemsId": ["fish_1", "shield_1"]},
        {"rewardItemsId": ["fruit_5", "gems_3", "energy_3"], "requiredItemsId": ["fruit_1"]},
    ])
    items.append(entry("mystery_chest", "MysteryChest", "Mystery Chest",
                       "Nobody knows what's inside. Tap it and pick your prize!", mystery))

    # Items the code names that are not play items.
    items.append(entry("empty", "EmptySlot", "Empty", "An empty cell, waiting for something good.",
                       custom("misc_0", "Empty", 0)))
    items.append(entry("no_content", "Placeholder", "Coming Soon", "This part of the board opens later.",
                       custom("misc_1", "Placeholder", 0)))
    items.append(entry("placeholder_item", "Placeholder", "Locked Area", "Keep playing to open this area.",
                       custom("misc_1", "Placeholder", 0)))
    return {"Catalog": items, "DropTables": tables}


# Board layout. Tutorial cells (0-based index = (row-1)*columns + column-1): 30 and 31/32 merge first,
# 38 takes the first toy, 39 the result of the last merge step.
BASE_CELLS = {
    # (row, column): (item, is_box, is_disabled)
    (4, 1): ("box_1", False, False), (4, 2): ("flowers_1", True, False), (4, 4): ("bear", False, False),
    (4, 6): ("tools_1", True, False), (4, 7): ("home_1", False, True),
    (5, 1): ("watering_can", False, False), (5, 3): ("garden_2", False, False), (5, 4): ("garden_1", False, False),
    (5, 5): ("garden_1", False, False), (5, 7): ("flowers_2", True, False),
    (6, 1): ("tools_2", True, False), (6, 4): ("bear", False, False), (6, 5): ("garden_3", False, False),
    (6, 7): ("chest_1", False, False),
    (7, 2): ("home_2", False, True), (7, 4): ("machine_4", False, False), (7, 6): ("flowers_1", True, False),
    (7, 7): ("energy_1", False, False),
}
# Every cell of a milestone area is listed, or it would be open from the start.
MILESTONE_ROWS = {
    1: [8, 9],
    2: [3],
    3: [2],
    4: [1],
}
MILESTONE_FILL = {
    1: {(8, 4): "hen_house", (9, 1): "chest_1", (9, 7): "box_2", (8, 1): "farm_2", (8, 7): "bakery_2",
        (9, 4): "gift_lvl_1", "boxed": ["farm_1", "bakery_1", "farm_1", "bakery_1", "energy_1", "coins_1"]},
    2: {(3, 4): "fishing_hut", (3, 1): "chest_2", (3, 7): "shovel_lvl2", "boxed": ["fish_1", "fish_2", "shield_1", "fish_1"]},
    3: {(2, 4): "fruit_basket", (2, 1): "mystery_chest", (2, 7): "chest_2", "boxed": ["fruit_1", "fruit_2", "shield_1", "fruit_1"]},
    4: {(1, 4): "chest_3", (1, 1): "gems_2", (1, 7): "shovel_lvl3", "boxed": ["shield_2", "coins_2", "energy_2", "gift_lvl_2"]},
}


def build_init_table():
    cells = {}
    for (r, c), (item, is_box, dis) in BASE_CELLS.items():
        cells[(r, c)] = {"column": c, "milestoneId": 0, "item_id": item, "is_box": is_box, "is_disabled": dis}
    for mid, rows in MILESTONE_ROWS.items():
        fill = dict(MILESTONE_FILL[mid])
        boxed = list(fill.pop("boxed"))
        for r in rows:
            for c in range(1, BOARD_COLUMNS + 1):
                if (r, c) in fill:
                    item, is_box = fill[(r, c)], False
                elif boxed and c % 2 == 0:
                    item, is_box = boxed.pop(0), True
                else:
                    item, is_box = "empty", False
                cells[(r, c)] = {"column": c, "milestoneId": mid, "item_id": item, "is_box": is_box, "is_disabled": False}
    rows = []
    for r in range(1, BOARD_ROWS + 1):
        cols = [cells[(r, c)] for c in range(1, BOARD_COLUMNS + 1) if (r, c) in cells]
        if cols:
            rows.append({"row_id": r, "columns": cols})
    return {"rows": rows}


def step_costs(v_index, b_index, steps):
    base = VILLAGES[v_index]["base"]
    return [int(round(base * (1 + 0.6 * k + 0.2 * b_index))) for k in range(steps)]


def build_upgradables():
    villages = []
    for vi, v in enumerate(VILLAGES):
        ents, first = [], 1  # picture 0 of each village sheet is the building site
        n = len(v["buildings"])
        rows = (n + 1) // 2
        for bi, (name, stages) in enumerate(v["buildings"]):
            steps = len(stages)
            col, row = bi % 2, bi // 2
            if rows > 2:
                # Three or more rows stand closer than a building with its price and stars is tall, so each row
                # steps a quarter across: the neighbours above and below never share its column.
                x = 0.13 + 0.5 * col + (0.25 if row % 2 else 0.0)
            else:
                x = 0.28 + 0.44 * col + (0.04 if row % 2 else 0.0)
            bubbles = []
            # elementId is the building's step (0 = its first), as the upgrade counts it.
            if bi == 0 and vi >= 1:
                bubbles.append({"elementId": steps - 1, "bubbles": [
                    {"itemId": "chest_1" if vi < 3 else "chest_2", "duration": 600, "breakWithGemPrice": 6 + 2 * vi, "breakWithAd": True}]})
            if bi == n - 1:
                bubbles.append({"elementId": 1, "bubbles": [
                    {"itemId": "energy_1", "duration": 300, "breakWithGemPrice": 0, "breakWithAd": False},
                    {"itemId": "energy_2", "duration": 300, "breakWithGemPrice": 4, "breakWithAd": True},
                    {"itemId": "gems_1", "duration": 300, "breakWithGemPrice": 3, "breakWithAd": False}]})
            ents.append({
                "upgradeItemId": str((vi + 1) * 100 + bi + 1),
                "itemSpriteId": str(first),
                "upgradeAmount": steps,
                "upgradeSpritesName": "village%d" % (vi + 1),
                "xGroupCoordinate": round(x, 3),
                "yGroupCoordinate": round(0.2 + 0.6 * row / max(1, (n - 1) // 2), 3),
                "xItemCoordinate": 0.5, "yItemCoordinate": 0.55,
                "upgradeCosts": step_costs(vi, bi, steps),
                "floatingBubbleData": bubbles,
            })
            first += steps
        villages.append({"villageID": str(vi + 1), "UpgradableEntities": ents})
    return {"maxFloatingBubbles": 3, "Villages": villages}


def upgrade_total(ul, vi):
    return sum(sum(e["upgradeCosts"][:e["upgradeAmount"]]) for e in ul["Villages"][vi]["UpgradableEntities"])


def item_of(category, level):
    for chain in CHAINS:
        if chain["category"] == category:
            return chain_ids(chain)[level - 1]
    raise KeyError(category)


def max_level(category):
    return next(len(c["levels"]) for c in CHAINS if c["category"] == category)


def pay(required):
    return sum(REWARD_STARS[1 if i == "bear" else int(i.rsplit("_", 1)[1])] for i in set(required))


def build_tasks(ul):
    rng = random.Random(20240611)
    pattern = [EASY, EASY, MEDIUM, EASY, HARD, MEDIUM, EASY, MEDIUM, HARD]
    rewards_by_v = [["energy_1", "coins_1"], ["energy_1", "chest_1", "box_1"], ["energy_2", "shield_1", "shovel_lvl1", "chest_1"],
                    ["energy_2", "shield_1", "shovel_lvl2", "gift_lvl_1"], ["energy_2", "shield_2", "shovel_lvl2", "chest_2"],
                    ["energy_2", "shield_2", "shovel_lvl3", "gift_lvl_2"], ["energy_3", "shield_2", "shovel_lvl3", "chest_2"],
                    ["energy_3", "gems_1", "shovel_lvl3", "chest_3"]]
    out, report = [], []
    for vi, v in enumerate(VILLAGES):
        cats = VILLAGE_CATEGORIES[vi]
        target = upgrade_total(ul, vi) * 1.2
        tasks, paid = [], 0
        for t in range(v["tasks"]):
            diff = pattern[t % len(pattern)]
            if vi == 0 and t == 0:
                req = ["garden_4"]  # what the tutorial's merges leave on the board
            else:
                lo, hi = VILLAGE_LEVELS[vi][diff - 1]
                count = {EASY: 1, MEDIUM: 2, HARD: rng.choice([2, 3])}[diff]
                picks = rng.sample(cats, count)
                req = [item_of(c, min(max_level(c), rng.randint(lo, hi))) for c in picks]
                if diff == HARD and count == 2 and rng.random() < 0.5:
                    req.append(req[0])  # two of the same: a harder order, paid once
            reward = []
            if diff != EASY or t % 3 == 2:
                reward.append(rng.choice(rewards_by_v[vi]))
            if diff == HARD:
                reward.append("energy_1")
            tasks.append({"id": "v%d_t%02d" % (vi + 1, t + 1), "villageId": vi + 1, "difficulty": diff,
                          "requiredItems": req, "rewardItems": reward})
            paid += pay(req)
        # Top up until a pass pays the upgrades with a margin: first more items, then higher levels.
        t = 0
        while paid < target:
            if t >= 3000:
                raise SystemExit("village %d cannot pay its upgrades" % (vi + 1))
            task = tasks[1 + t % (len(tasks) - 1)]
            c = rng.choice(cats)
            extra = item_of(c, min(max_level(c), VILLAGE_LEVELS[vi][1][1]))
            if t < len(tasks) and extra not in task["requiredItems"] and len(task["requiredItems"]) < 3:
                task["requiredItems"].append(extra)
            else:
                req = task["requiredItems"]
                i = rng.randrange(len(req))
                cat, lvl = req[i].rsplit("_", 1)
                category = next(ch["category"] for ch in CHAINS if ch["ids"] == cat)
                if int(lvl) < min(max_level(category), VILLAGE_LEVELS[vi][2][1]):
                    task["requiredItems"] = [r if r != req[i] else item_of(category, int(lvl) + 1) for r in req]
            paid = sum(pay(tk["requiredItems"]) for tk in tasks)
            t += 1
        report.append((vi + 1, len(tasks), upgrade_total(ul, vi), paid))
        out.append({"villageId": vi + 1, "tasks": tasks})
    return {"villageTasks": out}, report


def build_milestones():
    def pool(cats, levels):
        return [item_of(c, l) for c in cats for l in levels if l <= max_level(c)]
    rows = [
        (0, 1, True, ["Garden", "Flowers", "Tools", "Home"]),
        (1, 2, True, ["Garden", "Flowers", "Tools", "Home", "Farm", "Bakery"]),
        (2, 3, True, ["Flowers", "Tools", "Farm", "Bakery", "Fish"]),
        (3, 4, True, ["Garden", "Home", "Farm", "Bakery", "Fish", "Fruit"]),
        (4, 5, True, ["Flowers", "Tools", "Farm", "Fish", "Fruit"]),
        (5, 6, False, []),
    ]
    return {"milestones": [{"id": i, "unlockLevel": lvl, "hasContent": has,
                            "easyItems": pool(c, [2, 3]), "mediumItems": pool(c, [4]), "hardItems": pool(c, [5, 6])}
                           for i, lvl, has, c in rows]}


def build_extra():
    return {
        "produceStar": {"itemLevel": 5, "produceItemId": "coin_star"},
        "produceBubble": {"bubbleTime": 60, "produceItemId": "coins_1", "bubbleProbability": [
            {"itemLevel": l, "probability": p} for l, p in ((3, 6), (4, 8), (5, 10), (6, 12), (7, 14), (8, 16), (9, 18))]},
        "storageData": {"storage": [{"isUnlocked": i < 2, "unlockByGem": 0 if i < 2 else p}
                                    for i, p in enumerate([0, 0, 10, 20, 30, 45, 60, 80])]},
    }


def build_village_data():
    return {"villageData": [{"villageID": i + 1, "backgroundName": "Sprites/Backgrounds/village%d" % (i + 1),
                             "energyAmount": v["energy"], "gemsAmount": v["gems"], "rewardedItemID": v["reward"]}
                            for i, v in enumerate(VILLAGES)]}


DIG_POINTS = [(0.2, 0.3), (0.75, 0.28), (0.5, 0.5), (0.25, 0.72), (0.78, 0.7)]


def build_attack():
    points = {"Villages": []}
    coins = {"villageCoins": []}
    for i, v in enumerate(VILLAGES):
        shift = 0.03 * (i % 3)
        points["Villages"].append({"villageID": str(i + 1), "AttackEntities": [
            {"xCoordinate": round(x + shift, 3), "yCoordinate": round(y - shift, 3)} for x, y in DIG_POINTS]})
        b = v["base"]
        coins["villageCoins"].append({"villageID": i + 1, "AttackPointCoins": [2 * b, 3 * b, 4 * b, 6 * b, 8 * b]})
    return points, coins


def build_products():
    p = []

    def row(name, k, price, payouts, sale=False):
        p.append({"name": name, "key": key(k), "price": price, "payouts": payouts, "OnSale": sale})

    for k, name, gems, price in (("gems_small", "Handful of Gems", 80, 1.99), ("gems_medium", "Pouch of Gems", 200, 4.99),
                                 ("gems_large", "Box of Gems", 450, 9.99), ("gems_very_large", "Chest of Gems", 1000, 19.99),
                                 ("gems_extra_large", "Vault of Gems", 2800, 49.99), ("gems_ultra_large", "Mountain of Gems", 6000, 99.99)):
        row(name, k, price, [payout(GEM_P, gems)])
    row("Starter Pack", "starter_pack", 2.99, [payout(GEM_P, 150), payout(ENERGY_P, 100), payout(ITEM_P, 1, item="chest_2")], True)
    for k, name, e, g, chest, n, price, sale in (("special_bundle", "Special Bundle", 100, 120, "chest_1", 2, 4.99, False),
                                                 ("deluxe_bundle", "Deluxe Bundle", 250, 300, "chest_2", 3, 9.99, True),
                                                 ("royal_bundle", "Royal Bundle", 600, 800, "chest_3", 4, 24.99, False)):
        row(name, k, price, [payout(ENERGY_P, e), payout(GEM_P, g), payout(ITEM_P, n, item=chest)], sale)
    for offer in (1, 2):
        for n in range(2, 48, 3):
            price, gems, energy, chest = chain_card_tier(n)
            row("Chain Offer %d Card %d" % (offer, n), "Offer%d_Card%d" % (offer, n), price,
                [payout(GEM_P, gems), payout(ENERGY_P, energy), payout(ITEM_P, 1, item=chest)])
    for i in (1, 2, 3):
        row("Village Offer %d" % i, "VillageOffer%d" % i, [2.99, 4.99, 9.99][i - 1],
            [payout(ENERGY_P, 80 * i), payout(GEM_P, 100 * i), payout(ITEM_P, 1, item="chest_%d" % i)])
        row("Milestone Offer %d" % i, "MilestoneOffer%d" % i, [1.99, 3.99, 7.99][i - 1],
            [payout(ENERGY_P, 60 * i), payout(GEM_P, 60 * i), payout(ITEM_P, 1, item=["box_2", "chest_2", "chest_3"][i - 1])])
    for i in (1, 2, 3):
        row("Thank-you Pack %d" % i, "IAPBSpecialPack%d" % i, [2.99, 5.99, 11.99][i - 1],
            [payout(ENERGY_P, 100 * i), payout(GEM_P, 120 * i), payout(ITEM_P, 1, item="chest_%d" % i)])
    for i in (1, 2, 3, 4):
        row("Special Offer %d" % i, "IAPBSpecialOffer%d" % i, [1.99, 3.99, 6.99, 12.99][i - 1],
            [payout(ENERGY_P, 50 * i), payout(GEM_P, 80 * i), payout(ITEM_P, 1, item=["gift_lvl_2", "chest_2", "chest_2", "chest_3"][i - 1])])
    for i in range(1, 7):
        row("Gem Offer %d" % i, "IAPBGemsOffer%d" % i, [1.99, 3.99, 6.99, 12.99, 29.99, 59.99][i - 1],
            [payout(GEM_P, [110, 240, 480, 1000, 2600, 5800][i - 1])])
    for i in (1, 2, 3):
        row("Second Chance %d" % i, "IAPEExpiredOffer%d" % i, [1.49, 2.99, 5.99][i - 1],
            [payout(ENERGY_P, 70 * i), payout(GEM_P, 90 * i), payout(ITEM_P, 1, item="chest_%d" % i)])
        row("Village Second Chance %d" % i, "IAPEVillageOffer%d" % i, [1.99, 3.99, 7.99][i - 1],
            [payout(ENERGY_P, 70 * i), payout(GEM_P, 80 * i), payout(ITEM_P, 1, item="chest_%d" % i)])
        row("Milestone Second Chance %d" % i, "IAPEMilestoneOffer%d" % i, [1.49, 2.99, 5.99][i - 1],
            [payout(ENERGY_P, 50 * i), payout(GEM_P, 50 * i), payout(ITEM_P, 1, item=["box_2", "chest_2", "chest_3"][i - 1])])
    row("Piggy Bank", "piggy_bank", 3.99, [])  # pays what the piggy bank holds, not a fixed row
    no_ads = [{"name": "No Ads", "key": key("no_ads"), "price": 3.99,
               "payouts": [payout(NOADS_P, 1, sprite="no_ads")], "OnSale": False}]
    return {"iapProducts": p, "nonConsumableIAPProducts": no_ads}


def rgba(r, g, b, a=255):
    return {"r": r, "g": g, "b": b, "a": a}


def rgbaf(r, g, b, a=1.0):
    return {"r": r, "g": g, "b": b, "a": a}


def chain_card_tier(n):
    """Price, gems, energy and chest of paid chain card n (2, 5, ... 47): four cards to a tier."""
    tier = (n - 2) // 3 // 4
    return [1.99, 2.99, 4.99, 9.99][tier], [60, 90, 150, 320][tier], [40, 60, 100, 200][tier], ["chest_1", "chest_2", "chest_2", "chest_3"][tier]


def build_chain_offers():
    lists = []
    for offer, (title, bg, tc, badge) in enumerate((("Harvest Chain", rgba(255, 214, 153), rgbaf(0.55, 0.27, 0.07), "badges_0"),
                                                     ("Treasure Trail", rgba(186, 224, 255), rgbaf(0.1, 0.25, 0.5), "badges_10")), start=1):
        cards = []
        free_rewards = [("energy_1", "1"), ("coins_1", "2"), ("gift_lvl_1", "1"), ("chest_1", "1"), ("gems_1", "2"), ("shovel_lvl1", "1")]
        for n in range(1, 49):
            if n % 3 == 2:
                # A paid card shows what its product pays.
                _, gems, energy, chest = chain_card_tier(n)
                cards.append({"cardId": "Offer%d_Card%d" % (offer, n), "CardsBackgroundSprite": "Sprites/Offers/card_paid",
                              "rewardItemIds": [{"rewardId": chest, "rewardAmount": "1"}],
                              "energy": str(energy), "gems": str(gems), "tokens": "",
                              "PaymentType": 0, "Product": key("Offer%d_Card%d" % (offer, n))})
            else:
                rid, amt = free_rewards[(n + offer) % len(free_rewards)]
                cards.append({"cardId": "Offer%d_Free%d" % (offer, n), "CardsBackgroundSprite": "Sprites/Offers/card_free",
                              "rewardItemIds": [{"rewardId": rid, "rewardAmount": amt}],
                              "energy": "5" if n % 4 == 0 else "", "gems": "", "tokens": str(5 + n) if n % 5 == 0 else "",
                              "PaymentType": 1, "Product": key("Offer%d_Card%d" % (offer, 2))})
        lists.append({"Title": title, "BackgroundColor": bg, "TitleColor": tc, "TitleSprite": "Sprites/Offers/title_ribbon",
                      "BadgeIcon": badge, "OfferDuration": 86400, "Cards": cards})
    return {"chainOffer": lists}


def offer(oid, title, bg, discount, village, milestone, product, duration, badge):
    return {"offerID": oid, "title": title, "backgroundSprite": bg, "discountText": discount, "Village": village,
            "Milestone": milestone, "product": key(product), "duration": duration, "badgeSprite": badge}


def build_contextual():
    village = [offer(i, "Welcome to %s!" % VILLAGES[i]["name"], "Sprites/Offers/offer_village", ["", "+50%", "+80%", "+100%", "+120%"][i],
                     i + 1, 0, "VillageOffer%d" % min(3, i), 7200, "badges_11") for i in range(1, 5)]
    milestone = [offer(10 + m, "New Area Unlocked!", "Sprites/Offers/offer_milestone", ["+40%", "+60%", "+80%", "+100%"][m - 1],
                       0, m, "MilestoneOffer%d" % min(3, m), 5400, "badges_12") for m in range(1, 5)]
    follow = {"IAPBSpecialPack1": ("Thank You!", "badges_0"), "IAPBSpecialPack2": ("Thank You!", "badges_0"),
              "IAPBSpecialPack3": ("Thank You!", "badges_0"), "IAPBSpecialOffer1": ("Special Offer", "badges_1"),
              "IAPBSpecialOffer2": ("Special Offer", "badges_1"), "IAPBSpecialOffer3": ("Special Offer", "badges_1"),
              "IAPBSpecialOffer4": ("Special Offer", "badges_1"), "IAPBGemsOffer1": ("More Gems!", "badges_10"),
              "IAPBGemsOffer2": ("More Gems!", "badges_10"), "IAPBGemsOffer3": ("More Gems!", "badges_10"),
              "IAPBGemsOffer4": ("More Gems!", "badges_10"), "IAPBGemsOffer5": ("More Gems!", "badges_10"),
              "IAPBGemsOffer6": ("More Gems!", "badges_10"), "IAPEExpiredOffer1": ("Second Chance", "badges_8"),
              "IAPEExpiredOffer2": ("Second Chance", "badges_8"), "IAPEExpiredOffer3": ("Second Chance", "badges_8"),
              "IAPEVillageOffer1": ("Village Second Chance", "badges_11"), "IAPEVillageOffer2": ("Village Second Chance", "badges_11"),
              "IAPEVillageOffer3": ("Village Second Chance", "badges_11"), "IAPEMilestoneOffer1": ("Area Second Chance", "badges_12"),
              "IAPEMilestoneOffer2": ("Area Second Chance", "badges_12"), "IAPEMilestoneOffer3": ("Area Second Chance", "badges_12")}
    general = [offer(100 + i, title, "Sprites/Offers/offer_general", "Only now!", 0, 0, k, 3600, badge)
               for i, (k, (title, badge)) in enumerate(follow.items(), start=1)]
    rules = []

    def rule(p, bought, expired):
        rules.append({"product": key(p), "AfterIAPBought": key(bought), "AfterIAPExpierd": key(expired)})

    rule("starter_pack", "IAPBSpecialPack1", "IAPEExpiredOffer1")
    rule("ChainOffers", "IAPBSpecialOffer1", "IAPEExpiredOffer2")
    for i in (1, 2, 3):
        rule("VillageOffer%d" % i, "IAPBSpecialPack%d" % i, "IAPEVillageOffer%d" % i)
        rule("MilestoneOffer%d" % i, "IAPBSpecialOffer%d" % (i + 1), "IAPEMilestoneOffer%d" % i)
    for i, g in enumerate(MARKET_PRODUCT_KEYS[:6], start=1):
        rule(g, "IAPBGemsOffer%d" % i, "No_offers")
    rule("special_bundle", "IAPBSpecialOffer2", "No_offers")
    rule("deluxe_bundle", "IAPBSpecialOffer3", "No_offers")
    rule("royal_bundle", "IAPBSpecialOffer4", "No_offers")
    for i in (1, 2, 3):
        rule("IAPEExpiredOffer%d" % i, "IAPBSpecialPack%d" % i, "No_offers")
    return {"VillageOffersList": village, "MilestoneOffersList": milestone, "IAPOffers": rules, "GeneralOfferList": general}


def build_coins_event():
    steps = [(200, "gifts_0", ["energy_1", "coins_1"]), (400, "chests_0", ["chest_1"]), (600, "gems_0", ["gems_1", "gems_1"]),
             (900, "energy_1", ["energy_2", "shovel_lvl2"]), (1200, "chests_1", ["chest_2"]), (1600, "shields_1", ["shield_2", "energy_2"]),
             (2000, "gifts_1", ["gift_lvl_2", "gems_2"]), (2600, "chests_2", ["chest_3", "shovel_lvl3"])]
    return {"milestones": [{"pointRequired": p, "spriteName": s, "rewardItemIds": r} for p, s, r in steps]}


def story_cues(*cues):
    return [{"at": at, "event": event} for at, event in cues]


# The story animation's beats: the cover shows the start button, the start plays the first scene in, a right
# choice plays the next scene in after the screen has set its pictures (5 s), the last one plays the ending,
# and a wrong choice plays the game over and, after the screen's 2 s restart, the cover again.
STORY_TIMELINE = {
    "show": story_cues((0.6, "ShowStartButton")),
    "start": story_cues((0.0, "HideStartButton"), (1.2, "ShowButtons")),
    "win": story_cues((5.6, "ShowButtons")),
    "end": story_cues((3.2, "OnEnd")),
    "lose": story_cues((1.6, "GameOver"), (4.2, "ShowStartButton")),
}


def story_scene(n, name, text, win="", lose=""):
    return {"picture": "Sprites/Story/story%d_%s" % (n, name), "text": text, "winText": win, "loseText": lose}


def build_stories():
    stories = []
    for n, st in enumerate(STORIES):
        scenes = st["scenes"]
        stories.append({
            "title": st["title"],
            "cover": story_scene(n, "cover", st["cover"][1]),
            "isWinRightButton": [sc["win"] == "right" for sc in scenes],
            "leftButtonSprites": ["story%d_%d" % (n, 2 * i) for i in range(len(scenes))],
            "rightButtonSprites": ["story%d_%d" % (n, 2 * i + 1) for i in range(len(scenes))],
            "maxScenes": len(scenes),
            "scenes": [story_scene(n, "scene%d" % (i + 1), sc["text"], sc["winText"], sc["loseText"]) for i, sc in enumerate(scenes)],
            "ending": story_scene(n, "ending", st["ending"][1]),
            "congratulations": st["congratulations"],
            "timeline": STORY_TIMELINE,
        })
    return {"stories": stories}


def write(name, data):
    with open(os.path.join(OUT, name), "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    ul = build_upgradables()
    tasks, report = build_tasks(ul)
    points, coins = build_attack()
    write("ItemsCatalog.json", build_catalog())
    write("InitTable.json", build_init_table())
    write("UpgradableEntityList.json", ul)
    write("TaskCatalog.json", tasks)
    write("MilestoneData.json", build_milestones())
    write("ExtraData.json", build_extra())
    write("VillageData.json", build_village_data())
    write("AttackEntityList.json", points)
    write("villageAtackCoins.json", coins)
    write("IAPProducts.json", build_products())
    write("ChainOffers.json", build_chain_offers())
    write("ContextualOffers.json", build_contextual())
    write("CoinsEvent.json", build_coins_event())
    write("StoryTelling.json", build_stories())
    versioning = {"dataReleaseId": "content-1", "IOSUpdate": {"forceUpdate": False, "optionalUpdate": False},
                  "AndroidUpdate": {"forceUpdate": False, "optionalUpdate": False},
                  "DesktopUpdate": {"forceUpdate": False, "optionalUpdate": False}}
    write(APP_VERSION + ".json", versioning)
    write("_Temp_LatestVersioning.json", versioning)
    write("GameSettings.json", {"dataSource": 0, "contentEnvironment": 1, "backendEnvironment": 1,
                                "stageTitleId": "5E1A8", "prodTitleId": "5E1A7",
                                # The game's pages; the store page is where it is rated and updated.
                                "webPages": {"storePage": "https://hearthmerge.example.com/store",
                                             "supportPage": "https://hearthmerge.example.com/support",
                                             "privacyPolicyPage": "https://hearthmerge.example.com/privacy",
                                             "termsOfUsePage": "https://hearthmerge.example.com/terms",
                                             "facebookPage": "https://hearthmerge.example.com/community",
                                             "instagramPage": "https://hearthmerge.example.com/pictures"}})
    for v, count, cost, paid in report:
        print("village %d: %d tasks, upgrades %d coins, tasks pay %d" % (v, count, cost, paid))


if __name__ == "__main__":
    main()
