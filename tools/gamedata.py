"""The game's content in one place: items, chains, generators, villages, tasks, offers.

build_content.py writes the JSON tables from it and build_art.py draws the sprites it names,
so a sprite name and the picture behind it can never drift apart.
Needs: Python 3.9+ (standard library only).
"""

# Board shape the tables are laid out for (columns x rows).
BOARD_COLUMNS = 7
BOARD_ROWS = 9

# Coins a task pays for one required item of each level (index = level).
REWARD_STARS = [0, 1, 3, 5, 8, 12, 17, 24, 32, 42, 54]

# A merge chain: category, sheet (no "_": the sprite loader splits sheet and index there), item class,
# and one (emoji codepoint, name, description) per level, lowest first.
CHAINS = [
    dict(category="Garden", sheet="garden", cls="Item", ids="garden", levels=[
        ("1f331", "Seedling", "A brave little sprout. Give it a friend and watch it grow."),
        ("1f33f", "Herb Sprig", "Smells like summer rain and grandma's kitchen."),
        ("2618", "Clover", "Three leaves today. Merge it and maybe tomorrow four."),
        ("1f340", "Lucky Clover", "Four leaves! Tuck it in your pocket for a lucky day."),
        ("1fab4", "Potted Plant", "A leafy friend for the windowsill."),
        ("1f332", "Young Fir", "Already taller than the garden gnome."),
        ("1f333", "Shady Oak", "The best spot in the village for an afternoon nap."),
    ]),
    dict(category="Flowers", sheet="flowers", cls="Item", ids="flowers", levels=[
        ("1f338", "Cherry Petal", "It drifted in on the spring breeze."),
        ("1f33c", "Daisy", "Loves me, loves me not... loves me!"),
        ("1f337", "Tulip", "Stands up straight and proud in the flower bed."),
        ("1f339", "Rose", "Sweet as a secret and just as prickly."),
        ("1f33a", "Hibiscus", "A splash of sunshine from faraway islands."),
        ("1f33b", "Sunflower", "Always turns its face to the sun. Good idea!"),
        ("1f490", "Bouquet", "Tied with a ribbon, ready to make someone's day."),
    ]),
    dict(category="Farm", sheet="farm", cls="Item", ids="farm", levels=[
        ("1f95a", "Fresh Egg", "Still warm. Handle with care!"),
        ("1faba", "Cosy Nest", "Three eggs snuggled in soft straw."),
        ("1f423", "Hatching Chick", "Crack, crack... hello world!"),
        ("1f424", "Baby Chick", "Fluffy, yellow and always hungry."),
        ("1f425", "Little Chick", "Follows you around the yard all day."),
        ("1f414", "Hen", "The proudest layer in the whole coop."),
        ("1f413", "Rooster", "Wakes the village at dawn. Every. Single. Day."),
    ]),
    dict(category="Bakery", sheet="bakery", cls="Item", ids="bakery", levels=[
        ("1f33e", "Wheat Sheaf", "Golden stalks straight from the field."),
        ("1f35e", "Loaf of Bread", "Crusty outside, soft and warm inside."),
        ("1f950", "Croissant", "Flaky, buttery, gone in three bites."),
        ("1f956", "Baguette", "Long enough to share. If you must."),
        ("1f968", "Pretzel", "Twisted into a knot by the baker's clever hands."),
        ("1f96f", "Bagel", "Round, chewy and perfect with jam."),
        ("1f9c1", "Cupcake", "Frosting first, then the cake. Everyone knows that."),
        ("1f370", "Strawberry Cake", "A slice of pure happiness."),
        ("1f382", "Party Cake", "Candles lit! Make a wish for the village."),
    ]),
    dict(category="Tools", sheet="tools", cls="Item", ids="tools", levels=[
        ("1f529", "Nut and Bolt", "Small, but it holds everything together."),
        ("1fa9b", "Screwdriver", "Righty tighty, lefty loosey."),
        ("1f527", "Wrench", "Fixes squeaky gates and leaky pipes."),
        ("1f528", "Hammer", "Every builder's best friend."),
        ("1fa9a", "Hand Saw", "Measure twice, saw once."),
        ("1fa93", "Axe", "Chops firewood for the long winter nights."),
        ("26cf", "Pickaxe", "For digging deep and finding treasure."),
        ("2692", "Master Tools", "A hammer and a pick: nothing can stop you now."),
    ]),
    dict(category="Fish", sheet="fish", cls="Item", ids="fish", levels=[
        ("1f990", "Shrimp", "Tiny, pink and surprisingly speedy."),
        ("1f41f", "Little Fish", "Swims in circles and never gets bored."),
        ("1f420", "Tropical Fish", "Wears its brightest stripes every day."),
        ("1f421", "Pufferfish", "Don't startle it, it puffs up!"),
        ("1f991", "Squid", "Has a lot of arms and a lot of ink."),
        ("1f419", "Octopus", "Eight arms, three hearts, one big smile."),
        ("1f42c", "Dolphin", "Jumps through the waves just for fun."),
        ("1f433", "Whale", "The gentle giant of the harbour bay."),
    ]),
    dict(category="Fruit", sheet="fruit", cls="Item", ids="fruit", levels=[
        ("1fad0", "Blueberries", "Tiny and tart, they stain your fingers blue."),
        ("1f353", "Strawberry", "The sweetest berry in the patch."),
        ("1f352", "Cherries", "Always come in pairs, like best friends."),
        ("1f351", "Peach", "Soft and fuzzy, just like a summer evening."),
        ("1f350", "Pear", "Juicy enough to drip down your chin."),
        ("1f34e", "Red Apple", "One a day keeps the grumbles away."),
        ("1f34a", "Orange", "A little ball of sunshine."),
        ("1f34d", "Pineapple", "Spiky crown, sweet heart."),
        ("1f349", "Watermelon", "Big enough for the whole village picnic."),
    ]),
    dict(category="Home", sheet="home", cls="Item", ids="home", levels=[
        ("1f56f", "Candle", "A soft glow for cosy evenings."),
        ("1f3ee", "Paper Lantern", "Hangs over the porch and guides friends home."),
        ("1fa91", "Wooden Chair", "Sturdy, simple and always ready for a guest."),
        ("1fa9e", "Mirror", "Who is the best merger in the village? You are!"),
        ("1f570", "Mantel Clock", "Tick, tock. Time for another merge."),
        ("1f6cb", "Comfy Sofa", "Sink in and never want to get up."),
        ("1f6cf", "Feather Bed", "The softest bed for the sweetest dreams."),
    ]),
    dict(category="Toys", sheet="toys", cls="ItemNonSales", ids="toys", first_id="bear", levels=[
        ("1f9f8", "Teddy Bear", "A cuddly bear who has heard every secret in the village."),
        ("1fa80", "Yo-yo", "Up and down, up and down, all afternoon."),
        ("1fa81", "Kite", "Needs only a windy hill and a long string."),
        ("1fa85", "Pinata", "Full of sweets. Who gets the first swing?"),
        ("1fa86", "Nesting Dolls", "A doll inside a doll inside a doll."),
        ("1f3a0", "Toy Carousel", "Round and round the painted horses go."),
    ]),
]

# Collectible chains: (item id, emoji or drawing, name, description, payout type, amount).
# Payout types: Energy 1, Gem 2, Tokens 3, AttackVillage 6, ShieldVillage 7.
ENERGY = [
    ("energy_1", "26a1", "Spark", "A little zap of energy. Tap to use it.", 1, 5),
    ("energy_2", "1f50b", "Battery", "Charged and ready. Tap for a good boost.", 1, 15),
    ("energy_3", "draw:energy3", "Power Cell", "Bursting with power. Tap for a big boost!", 1, 40),
]
COINS = [
    ("coin_star", "1f31f", "Lucky Star", "A star that fell out of a big merge. Tap for coins.", 3, 2),
    ("coins_1", "1fa99", "Coin", "Shiny and round. Tap to add it to your purse.", 3, 5),
    ("coins_2", "draw:coins2", "Coin Stack", "A neat little tower of coins.", 3, 15),
    ("coins_3", "1f4b0", "Money Bag", "Heavy, jingly and all yours.", 3, 40),
]
GEMS = [
    ("gems_1", "1f48e", "Gem", "A sparkling gem. Tap to keep it.", 2, 1),
    ("gems_2", "draw:gems2", "Gem Pair", "Two gems that twinkle together.", 2, 3),
    ("gems_3", "1f451", "Gem Crown", "A crown studded with gems, fit for a village hero.", 2, 8),
]
# Shovels 1-2 only merge; 3-5 start a raid with 1, 2 or 4 digs.
SHOVELS = [
    ("shovel_lvl1", "draw:shovel:1", "Wooden Scoop", "Good for sandcastles. Merge it into something stronger.", 0, 0),
    ("shovel_lvl2", "draw:shovel:2", "Garden Trowel", "Digs flower beds. One more merge and it digs for treasure.", 0, 0),
    ("shovel_lvl3", "draw:shovel:3", "Iron Shovel", "Tap to dig once in a neighbour's treasure field.", 6, 1),
    ("shovel_lvl4", "draw:shovel:4", "Silver Shovel", "Tap to dig twice in a neighbour's treasure field.", 6, 2),
    ("shovel_lvl5", "draw:shovel:5", "Golden Shovel", "The finest shovel there is: four digs for treasure!", 6, 4),
]
SHIELDS = [
    ("shield_1", "draw:shield:1", "Wooden Buckler", "A plank with a handle. Merge two to make a real shield.", 0, 0),
    ("shield_2", "draw:shield:2", "Iron Shield", "Almost there! Merge two to guard your village.", 0, 0),
    ("shield_3", "draw:shield:3", "Village Shield", "Protects your village from one raid while you are away.", 7, 1),
]

# Generators: id, emoji, name, description, class, categories made, drop table nodes (item, weight).
GENERATORS = [
    ("machine_4", "1f9f0", "Toolbox", "Rattles with tools and odds and ends. Tap it to see what falls out!",
     "Source", ["Tools", "Home", "Toys"],
     [("tools_1", 6), ("tools_2", 2), ("home_1", 5), ("home_2", 1), ("bear", 1)]),
    ("watering_can", "1faa3", "Watering Bucket", "A splash of water and the garden springs to life.",
     "Source", ["Garden", "Flowers"],
     [("garden_1", 6), ("garden_2", 2), ("flowers_1", 5), ("flowers_2", 1)]),
    ("hen_house", "1f6d6", "Hen House", "The hens are busy: eggs, straw and the odd sack of wheat.",
     "Source", ["Farm", "Bakery"],
     [("farm_1", 6), ("farm_2", 1), ("bakery_1", 5), ("bakery_2", 2)]),
    ("fishing_hut", "1f3a3", "Fishing Rod", "Cast the line and see what bites today.",
     "Source", ["Fish"],
     [("fish_1", 7), ("fish_2", 3), ("fish_3", 1)]),
    ("fruit_basket", "1f9fa", "Orchard Basket", "Fills up by itself with fresh fruit. No energy needed!",
     "AutoSource", ["Fruit"],
     [("fruit_1", 6), ("fruit_2", 3), ("fruit_3", 1)]),
]

# Timed chests (merge while closed); the "Opened" sheet holds the open look of each.
CHESTS = [
    ("chest_1", "Wooden Chest", "Opens after a short wait. What's inside? Only one way to find out.", 300, 4,
     [("energy_1", 3), ("coins_1", 3), ("gems_1", 1), ("garden_2", 1), ("tools_2", 1)]),
    ("chest_2", "Silver Chest", "A shiny chest with a heavier lock and better loot.", 900, 6,
     [("energy_2", 2), ("coins_2", 2), ("gems_1", 2), ("shovel_lvl1", 2), ("shield_1", 1), ("flowers_3", 1)]),
    ("chest_3", "Golden Chest", "The grandest chest in the land. Worth every minute.", 1800, 8,
     [("energy_2", 3), ("coins_3", 1), ("gems_2", 2), ("shovel_lvl2", 2), ("shield_2", 1), ("chest_1", 1)]),
]
BOXES = [
    ("box_1", "1f4e6", "Cardboard Box", "Taped up tight. Tap to unpack the surprises.", 3,
     [("garden_1", 2), ("flowers_1", 2), ("tools_1", 2), ("energy_1", 1)]),
    ("box_2", "1f5c3", "Moving Crate", "Someone's whole attic is in here. Tap to unpack!", 5,
     [("home_2", 2), ("farm_2", 2), ("bakery_2", 2), ("coins_1", 2), ("shovel_lvl1", 1)]),
]
GIFTS = [
    ("gift_lvl_1", "1f381", "Little Gift", "A present with your name on it. Tap to open.", 3,
     [("energy_1", 2), ("coins_1", 2), ("gems_1", 1)]),
    ("gift_lvl_2", "1f6cd", "Gift Bag", "Stuffed with goodies. Tap to open!", 5,
     [("energy_2", 2), ("coins_2", 2), ("gems_1", 2), ("chest_1", 1)]),
]

# Villages: name, background palette, building list (name, stage emojis), price base, task count.
VILLAGES = [
    dict(name="Meadowbrook", sky=("#ffe9b8", "#bfe6ff"), ground="#9fd77a", scenery=["1f33c", "1f333", "1f337", "1f98b"],
         energy=30, gems=5, reward="chest_1", base=4, tasks=14, buildings=[
            ("Cottage", ["1f6d6", "1f3e0", "1f3e1"]),
            ("Village Well", ["1faa8", "26f2", "26f2"]),
            ("Flower Stall", ["26fa", "26fa", "26fa"]),
            ("Barn", ["1f3da", "1f3e0", "1f3e1"]),
         ]),
    dict(name="Willow Creek", sky=("#ffd9c2", "#aee0f5"), ground="#8ccf6d", scenery=["1f33f", "1f332", "1f986", "1f33e"],
         energy=40, gems=8, reward="chest_2", base=8, tasks=18, buildings=[
            ("Mill House", ["1f3da", "1f3e0", "1f3e1", "1f3e1"]),
            ("Stone Bridge", ["1faa8", "1f309", "1f309", "1f309"]),
            ("Bakery", ["1f3da", "1f3e0", "1f3e1"]),
            ("Chapel", ["1f3da", "26ea", "26ea", "26ea"]),
            ("Fountain", ["1faa8", "26f2", "26f2"]),
         ]),
    dict(name="Harbor Haven", sky=("#ffe0cc", "#9fd3f0"), ground="#e8d39a", scenery=["26f5", "1f41a", "1f334", "1f980"],
         energy=50, gems=10, reward="chest_2", base=13, tasks=20, buildings=[
            ("Harbour Pier", ["1fab5", "1f6f6", "26f5", "26f5"]),
            ("Lighthouse", ["1f3da", "1f5fc", "1f5fc", "1f5fc"]),
            ("Fish Market", ["1f3da", "26fa", "26fa", "26fa"]),
            ("Sailor's Inn", ["1f3da", "1f3e8", "1f3e8", "1f3e8"]),
            ("Boat", ["1fab5", "1f6f6", "1f6a4", "1f6a2"]),
         ]),
    dict(name="Maple Ridge", sky=("#ffd1a8", "#f7b58b"), ground="#d7a45c", scenery=["1f341", "1f342", "1f344", "1f98a"],
         energy=60, gems=15, reward="chest_3", base=17, tasks=24, buildings=[
            ("Town Hall", ["1f3da", "1f3db", "1f3db", "1f3db"]),
            ("School", ["1f3da", "1f3eb", "1f3eb", "1f3eb"]),
            ("Farmhouse", ["1f6d6", "1f3e0", "1f3e1", "1f3e1"]),
            ("Carousel", ["1f3aa", "1f3a0", "1f3a0", "1f3a0"]),
            ("Post Office", ["1f3da", "1f3e3", "1f3e3", "1f3e3"]),
            ("Clock Tower", ["1faa8", "1f54d", "1f3f0", "1f3f0"]),
         ]),
    dict(name="Frostpine", sky=("#e9f4ff", "#b9d7f2"), ground="#f4f8ff", scenery=["2744", "1f332", "26c4", "1f98c"],
         energy=70, gems=25, reward="chest_3", base=21, tasks=28, buildings=[
            ("Log Cabin", ["1f6d6", "1f3e0", "1f3e0", "1f3e1", "1f3e1"]),
            ("Ice Rink", ["1f9ca", "26f8", "26f8", "26f8", "26f8"]),
            ("Castle", ["1f3da", "1f3ef", "1f3f0", "1f3f0", "1f3f0"]),
            ("Ferris Wheel", ["1f3aa", "1f3a1", "1f3a1", "1f3a1", "1f3a1"]),
            ("Tea House", ["1f3da", "1f375", "1f3ef", "1f3ef", "1f3ef"]),
            ("Ski Lodge", ["1f6d6", "1f3d4", "1f3d4", "1f3d4", "1f3d4"]),
         ]),
    dict(name="Sunvale", sky=("#fff2c4", "#ffd08a"), ground="#c9d96a", scenery=["1f33b", "1f34e", "1f41d", "1f333"],
         energy=80, gems=30, reward="chest_3", base=22, tasks=48, buildings=[
            ("Market Hall", ["1f3da", "1f3ea", "1f3ec", "1f3ec", "1f3ec"]),
            ("Train Station", ["1f6e4", "1f689", "1f682", "1f682", "1f682"]),
            ("Bank", ["1f3da", "1f3e6", "1f3e6", "1f3e6", "1f3e6"]),
            ("Hospital", ["1f3da", "1f3e5", "1f3e5", "1f3e5", "1f3e5"]),
            ("Stadium", ["1f3aa", "1f3df", "1f3df", "1f3df", "1f3df"]),
            ("Theatre", ["1f3aa", "1f3ad", "1f3ad", "1f3ad", "1f3ad"]),
         ]),
    dict(name="Coral Cove", sky=("#d8f6ff", "#7fd0f0"), ground="#f2e2a8", scenery=["1f3dd", "1f334", "1f42c", "1f41a"],
         energy=90, gems=35, reward="chest_3", base=23, tasks=56, buildings=[
            ("Beach Hut", ["1f6d6", "1f3d6", "1f3d6", "1f3d6", "1f3d6"]),
            ("Harbour Office", ["1f3da", "1f3e2", "1f3e2", "1f3e2", "1f3e2"]),
            ("Anchor Dock", ["1fab5", "2693", "2693", "1f6a2", "1f6a2"]),
            ("Campsite", ["1f3d5", "1f3d5", "1f3d5", "1f3d5", "1f3d5"]),
            ("Volcano Lookout", ["1f30b", "1f5fb", "1f5fb", "1f5fb", "1f5fb"]),
            ("Seaplane Base", ["1f6e9", "1f6e9", "1f681", "1f681", "1f681"]),
            ("Aquarium", ["1f3da", "1f420", "1f42c", "1f433", "1f433"]),
         ]),
    dict(name="Starfall Peak", sky=("#3a3f7a", "#8f86c9"), ground="#9aa6c4", scenery=["2728", "2b50", "1f319", "1f332"],
         energy=100, gems=40, reward="chest_3", base=24, tasks=60, buildings=[
            ("Observatory", ["1f3da", "1f52d", "1f52d", "1f52d", "1f52d"]),
            ("Library", ["1f3da", "1f4da", "1f4da", "1f4da", "1f4da"]),
            ("Rocket Pad", ["1f6e0", "1f680", "1f680", "1f680", "1f680"]),
            ("Satellite Dish", ["1f6e0", "1f4e1", "1f6f0", "1f6f0", "1f6f0"]),
            ("Art Studio", ["1f3da", "1f3a8", "1f3a8", "1f3a8", "1f3a8"]),
            ("Music Hall", ["1f3aa", "1f3b5", "1f3bb", "1f3b8", "1f3b8"]),
            ("Star Tower", ["1faa8", "1f5fc", "1f5fc", "1f5fc", "1f5fc"]),
         ]),
]

# Which chains a village's tasks may ask for: only what the open board areas can make.
VILLAGE_CATEGORIES = [
    ["Garden", "Flowers", "Tools", "Home"],
    ["Garden", "Flowers", "Tools", "Home", "Farm", "Bakery"],
    ["Flowers", "Tools", "Home", "Farm", "Bakery", "Fish"],
    ["Garden", "Home", "Farm", "Bakery", "Fish", "Fruit"],
    ["Flowers", "Tools", "Farm", "Bakery", "Fish", "Fruit"],
    ["Garden", "Flowers", "Home", "Farm", "Bakery", "Fruit"],
    ["Tools", "Home", "Farm", "Bakery", "Fish", "Fruit"],
    ["Garden", "Flowers", "Tools", "Bakery", "Fish", "Fruit"],
]
# Level span of the items each village's tasks ask for (easy, medium, hard).
VILLAGE_LEVELS = [
    ((2, 3), (3, 4), (4, 5)),
    ((3, 4), (4, 5), (5, 6)),
    ((3, 5), (4, 6), (5, 7)),
    ((4, 5), (5, 6), (6, 7)),
    ((4, 6), (5, 7), (6, 9)),
    # Past village 5 the hard orders stop at level 7: a level 8 or 9 item takes 128 or 256 first-level items,
    # more than the board's free cells and the generators' cooldowns let a player build up in a sitting.
    ((4, 6), (5, 6), (6, 7)),
    ((4, 6), (5, 6), (6, 7)),
    ((5, 6), (5, 6), (6, 7)),
]

# Owners shown on raids and offline attacks (the attackers list lives in code; their faces live here).
AVATARS = ["1f9d1-200d-1f33e", "1f475", "1f474", "1f469-200d-1f373", "1f468-200d-1f527", "1f9d9",
           "1f469-200d-1f3a8", "1f468-200d-1f33e", "1f9d1-200d-1f373", "1f478", "1f934", "1f9dd"]
# Small pictures for badges and rewards: name -> emoji.
BADGES = [("gift", "1f381"), ("sale", "1f3f7"), ("star", "2b50"), ("trophy", "1f3c6"), ("calendar", "1f4c5"),
          ("fire", "1f525"), ("piggy", "1f437"), ("noads", "1f6ab"), ("clock", "23f0"), ("medal", "1f3c5"),
          ("crown", "1f451"), ("village", "1f3d8"), ("map", "1f5fa"), ("lock", "1f512"), ("check", "2705")]

MARKET_PRODUCT_KEYS = (
    ["gems_small", "gems_medium", "gems_large", "gems_very_large", "gems_extra_large", "gems_ultra_large",
     "starter_pack", "special_bundle", "deluxe_bundle", "royal_bundle"]
    + ["Offer1_Card%d" % n for n in range(2, 48, 3)]
    + ["Offer2_Card%d" % n for n in range(2, 48, 3)]
    + ["VillageOffer1", "VillageOffer2", "VillageOffer3", "MilestoneOffer1", "MilestoneOffer2", "MilestoneOffer3",
       "IAPBSpecialPack1", "IAPBSpecialPack2", "IAPBSpecialPack3", "IAPBSpecialOffer1", "IAPBSpecialOffer2",
       "IAPBSpecialOffer3", "IAPBSpecialOffer4", "IAPBGemsOffer1", "IAPBGemsOffer2", "IAPBGemsOffer3",
       "IAPBGemsOffer4", "IAPBGemsOffer5", "IAPBGemsOffer6", "ChainOffers", "No_offers", "IAPEExpiredOffer1",
       "IAPEExpiredOffer2", "IAPEExpiredOffer3", "IAPEVillageOffer1", "IAPEVillageOffer2", "IAPEVillageOffer3",
       "IAPEMilestoneOffer1", "IAPEMilestoneOffer2", "IAPEMilestoneOffer3", "no_ads", "no_ads_non_working",
       "piggy_bank"])
assert len(MARKET_PRODUCT_KEYS) == 75


def key(name):
    return MARKET_PRODUCT_KEYS.index(name)


def chain_ids(chain):
    ids = ["%s_%d" % (chain["ids"], i + 1) for i in range(len(chain["levels"]))]
    if "first_id" in chain:
        ids[0] = chain["first_id"]
    return ids


def village_stage_counts(v):
    return [len(stages) for _, stages in v["buildings"]]


# --- stories ---------------------------------------------------------------------------------------
# Story 0 opens a new game; story n plays once village n is finished. A stage is a sky gradient, a ground
# colour and emoji layers (code, size, x, y) on a 900 x 560 picture; each scene offers a left and a right
# picture, of which `win` ("left" or "right") goes on.
HERO = "1f9d1-200d-1f33e"

STORIES = [
    dict(title="The road to Meadowbrook", sky=("#ffe9b8", "#bfe6ff"), ground="#9fd77a",
         cover=([(HERO, 220, -160, 40), ("1f33c", 150, 150, 90), ("1f3d8", 150, 300, -60)],
                "A farmer sets out to build a new home in Meadowbrook. Press Start to help on the way!"),
         scenes=[
             dict(stage=[(HERO, 190, -220, 60), ("26c8", 200, 150, -110), ("1f333", 170, 260, 80)],
                  text="A storm breaks over the road. Where do you shelter?",
                  left="1f333", right="1f6d6", win="right",
                  winText="The little hut keeps you dry until the sun comes back.",
                  loseText="Lightning strikes the lonely tree. Never shelter under one!"),
             dict(stage=[(HERO, 180, -260, 70), ("1f30a", 230, 40, 110), ("1f332", 190, 260, 40)],
                  text="A wide river cuts across the road.",
                  left="1f6f6", right="1f3ca", win="left",
                  winText="You paddle the canoe safely to the other bank.",
                  loseText="The current is far too strong to swim, and sweeps you back."),
             dict(stage=[(HERO, 180, -250, 70), ("1f43b", 210, 130, 60), ("1f6aa", 170, 300, -40)],
                  text="A hungry bear sits in front of the village gate.",
                  left="1f36f", right="1f941", win="left",
                  winText="The bear takes the honey happily and lets you through.",
                  loseText="The drum wakes the whole forest, and the grumpy bear chases you off."),
         ],
         ending=([(HERO, 200, -200, 60), ("1f3e1", 220, 140, 20), ("1f308", 200, 200, -150)],
                 "Welcome to Meadowbrook! The villagers are glad to see you."),
         congratulations="You reached Meadowbrook! Now merge, fill the orders and build the village up."),
    dict(title="The runaway ducklings", sky=("#ffd9c2", "#aee0f5"), ground="#8ccf6d",
         cover=([("1f986", 170, -200, 60), ("1f986", 120, -60, 100), ("1f33e", 190, 220, 40)],
                "The ducklings of Willow Creek have wandered off. Press Start to bring them home!"),
         scenes=[
             dict(stage=[("1f986", 150, -250, 90), ("1f33e", 200, 60, 30), ("1f30a", 200, 260, 100)],
                  text="Little tracks lead to the water. Which way did they go?",
                  left="1f33e", right="1f30a", win="left",
                  winText="There they are, hiding among the tall reeds!",
                  loseText="The weir is rough water. No duckling would swim there."),
             dict(stage=[("1f986", 140, -250, 100), ("1f98a", 200, 180, 40), ("1f33e", 160, -40, 80)],
                  text="A fox on the bank is watching the ducklings hungrily.",
                  left="1f956", right="2602", win="right",
                  winText="You pop the umbrella open and the startled fox runs away.",
                  loseText="The fox loves bread too, and now it follows you everywhere."),
             dict(stage=[("1f986", 150, -200, 90), ("1f319", 170, 240, -140), ("1f333", 190, 220, 60)],
                  text="Night falls on the way back. How do you lead them?",
                  left="1f526", right="1f3ba", win="left",
                  winText="The torch lights the path, and the ducklings waddle after it.",
                  loseText="The trumpet scares the ducklings into the dark woods."),
         ],
         ending=([("1f986", 170, -120, 70), ("1f986", 120, 20, 100), ("1f3e1", 200, 250, 10)],
                 "Every duckling is home safe in Willow Creek."),
         congratulations="The ducklings are home! Willow Creek is waiting for your help."),
    dict(title="The dark lighthouse", sky=("#c9d6e3", "#8fb4d8"), ground="#e8d39a",
         cover=([("1f32b", 240, -160, -60), ("26f5", 170, 200, 60), ("2693", 120, -250, 110)],
                "Fog rolls into Harbor Haven and the lighthouse lamp has gone out. Press Start!"),
         scenes=[
             dict(stage=[("1f32b", 230, -200, -80), ("1f3ee", 150, 160, -20), ("2693", 130, -260, 110)],
                  text="The lamp at the top must burn again. What do you light?",
                  left="1f56f", right="1fa94", win="right",
                  winText="The old oil lamp burns bright and steady through the fog.",
                  loseText="A gust of sea wind blows the little candle straight out."),
             dict(stage=[("26f5", 190, -160, 60), ("1faa8", 170, 170, 100), ("1f32b", 200, 220, -120)],
                  text="A fishing boat is heading straight for the rocks!",
                  left="1f4e3", right="1fa81", win="left",
                  winText="The crew hears your call and turns away just in time.",
                  loseText="Nobody on the boat can see a kite in this fog."),
             dict(stage=[("1f6a3", 180, -200, 70), ("2693", 140, 120, 90), ("1f319", 150, 260, -140)],
                  text="The crew climbs ashore, wet and shivering.",
                  left="1f366", right="1f372", win="right",
                  winText="A bowl of hot soup warms every sailor to the toes.",
                  loseText="Ice cream, on a night like this? Now they are even colder."),
         ],
         ending=([("1f3ee", 170, -170, -30), ("26f5", 170, 170, 70), ("2728", 120, 0, -160)],
                 "The harbour is bright again and every boat is home."),
         congratulations="The lighthouse shines again! Harbor Haven is ready to be built."),
    dict(title="The acorn thief", sky=("#ffd1a8", "#f7b58b"), ground="#d7a45c",
         cover=([("1f341", 170, -220, -80), ("1f330", 150, 0, 80), ("1f342", 170, 220, -40)],
                "The winter acorns of Maple Ridge are gone! Press Start to find the thief."),
         scenes=[
             dict(stage=[("1f330", 130, -240, 100), ("1f43e", 160, 0, 90), ("1f463", 160, 230, 90)],
                  text="Two sets of tracks lead away from the store. Which do you follow?",
                  left="1f43e", right="1f463", win="left",
                  winText="The little paw prints go up the hill. Follow them!",
                  loseText="Those are your own footprints. You walked in a circle."),
             dict(stage=[("1f333", 260, 120, -10), ("1f43e", 130, -250, 120), ("1f341", 120, -150, -130)],
                  text="The paw prints end at the foot of a tall oak.",
                  left="1fa93", right="1fa9c", win="right",
                  winText="You climb the ladder and peek into a hollow in the trunk.",
                  loseText="Chop down the oldest oak on the ridge? Everyone is furious."),
             dict(stage=[("1f43f", 180, -120, 50), ("1f330", 120, 60, 110), ("2744", 110, 230, -120)],
                  text="A squirrel hugs the acorns, shivering with cold.",
                  left="1f9e3", right="1faa4", win="left",
                  winText="Warm at last, the squirrel gladly shares the acorns.",
                  loseText="Snap! The trap scares the squirrel away with every acorn."),
         ],
         ending=([("1f43f", 170, -150, 60), ("1f9e3", 120, 10, 90), ("1f330", 140, 200, 70)],
                 "The acorns are back, and the ridge has a new friend."),
         congratulations="Mystery solved! Maple Ridge can get ready for winter."),
]
