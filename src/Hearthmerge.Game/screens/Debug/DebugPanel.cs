/*
 * Builds a developer panel and connects its buttons, number fields and shortcut keys to the game's
 * services. The constructor only lays out the nodes; Initialize attaches the actions, and OnAwake
 * subscribes to typed keys for as long as the node lives. Actions that need a number go through
 * Read, which parses the field and calls the action only on success. Buttons and keys share
 * ChangeVillage and AttackVillage, so both routes obey the same checks. The switch captions are
 * not bound to their values, so code that flips a switch has to call Refresh.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Game.Services.Settings;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>
/// The developer's cheats, behind the debug switch: resources by the amount typed, a village jump, a raid,
/// offline attacks, instant tasks, every building open, any catalog item, the network switched off and on,
/// the ad units' state, and the progress reset. A small button at the screen's edge opens it.
/// </summary>
public sealed class DebugPanel : ViewBase
{
    /// <summary>
    /// These three amounts are only the starting texts of their fields; what is added is the number
    /// standing in the field when the button is pressed.
    /// </summary>
    public const int GemsAmount = 100;
    public const int EnergyAmount = 100;
    public const int CoinsAmount = 1000;
    /// <summary>
    /// Goes both to the raid's start and to the shovel signal that follows, so the two agree on the
    /// level.
    /// </summary>
    public const int RaidShovelLevel = 5;
    public const string RaidSprite = "Sprites/starSprite";
    /// <summary>
    /// Both keys are compared exactly, so a lower-case letter does nothing. The button captions "Go
    /// (R)" and "Raid (A)" spell the letters out by hand and must be changed together with these
    /// constants.
    /// </summary>
    public const char VillageKey = 'R';
    public const char RaidKey = 'A';

    private readonly DebugPanelServices _services;
    private readonly Button _debugButton;
    private readonly Node _debugPanel;
    private readonly TextLabel _info;
    private readonly NumberField _tokens;
    private readonly NumberField _energy;
    private readonly NumberField _gems;
    private readonly NumberField _village;
    private readonly NumberField _raidVillage;
    private readonly NumberField _offlineHours;
    private readonly Button _addTokens;
    private readonly Button _addEnergy;
    private readonly Button _addGems;
    private readonly Button _changeToVillage;
    private readonly Button _attackVillage;
    private readonly Button _offlineAttack;
    private readonly Button _completeTasks;
    private readonly Button _allBuildings;
    private readonly Button _offline;
    private readonly Button _spawnItems;
    private readonly Button _mediationDebug;
    private readonly Button _reloadGame;
    private readonly TextLabel _completeTasksText;
    private readonly TextLabel _allBuildingsText;
    private readonly TextLabel _offlineText;
    private readonly ItemSpawner _spawner;
    private readonly AdDebugger _adDebugger;
    /// <summary>
    /// Holds every number field. One left out of this array would get no click handler, no focus
    /// and no typed keys.
    /// </summary>
    private readonly NumberField[] _fields;

    public DebugPanel(DebugPanelServices services) : base(nameof(DebugPanel))
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        // Only the toggle button and the open panel take presses; the rest of the screen stays playable.
        Stretch();
        _debugButton = Add(ScreensLook.Placed(ScreensLook.TextButton("DebugButton", "DBG", new Engine.Core.Color(200, 60, 60), new Vector2(110, 80), out _),
            new Vector2(1010, 1560)));
        _debugPanel = Add(ScreensLook.Box("DebugPanelBody", new Engine.Core.Color(30, 30, 36, 240), new Vector2(1000, 1400)));
        _debugPanel.RaycastTarget = true;
        _debugPanel.Add(ScreensLook.Label("Title", "Debug", 56, ScreensLook.Counter, new Vector2(600, 80))).Position = new Vector2(0, -640);
        _info = _debugPanel.Add(ScreensLook.Label("Info", "", 30, ScreensLook.Counter, new Vector2(900, 130)));
        _info.Position = new Vector2(0, -540);

        // Running vertical position shared by the two local functions below. Row moves it on by
        // 110 after each line, so the six rows sit at -420, -310, -200, -90, 20 and 130.
        float y = -420f;
        (NumberField, Button) Row(string name, string caption, string value, string action)
        {
            var label = _debugPanel.Add(ScreensLook.Label(name + "Caption", caption, 34, ScreensLook.Counter, new Vector2(330, 90)));
            label.Position = new Vector2(-310, y);
            var field = _debugPanel.Add(new NumberField(name + "Field", value, new Vector2(240, 90)));
            field.Position = new Vector2(0, y);
            var button = _debugPanel.Add(ScreensLook.TextButton(name + "Button", action, ScreensLook.Button, new Vector2(300, 90), out _));
            button.Position = new Vector2(310, y);
            y += 110f;
            return (field, button);
        }
        (_tokens, _addTokens) = Row("Tokens", "Coins", CoinsAmount.ToString(CultureInfo.InvariantCulture), "Add");
        (_energy, _addEnergy) = Row("Energy", "Energy", EnergyAmount.ToString(CultureInfo.InvariantCulture), "Add");
        (_gems, _addGems) = Row("Gems", "Gems", GemsAmount.ToString(CultureInfo.InvariantCulture), "Add");
        (_village, _changeToVillage) = Row("Village", "Village", "1", "Go (R)");
        (_raidVillage, _attackVillage) = Row("Raid", "Raid village\n(0: any)", "0", "Raid (A)");
        (_offlineHours, _offlineAttack) = Row("OfflineAttack", "Offline hours", "24", "Attack");
        _fields = [_tokens, _energy, _gems, _village, _raidVillage, _offlineHours];

        // The rows leave y at 240, and this gap puts the first line of wide buttons at 260. Wide
        // does not advance y itself, because three buttons share a line; the step of 120 below
        // puts the second line at 380.
        y += 20f;
        Button Wide(string name, float x, out TextLabel label)
        {
            var button = _debugPanel.Add(ScreensLook.TextButton(name, "", ScreensLook.Button, new Vector2(300, 100), out label));
            button.Position = new Vector2(x, y);
            return button;
        }
        _completeTasks = Wide("CompleteTasks", -315, out _completeTasksText);
        _allBuildings = Wide("AllBuildings", 0, out _allBuildingsText);
        _offline = Wide("Offline", 315, out _offlineText);
        y += 120f;
        _spawnItems = Wide("SpawnItems", -315, out var spawnText);
        spawnText.Text = "Items";
        _mediationDebug = Wide("AdDebugger", 0, out var adsText);
        adsText.Text = "Ad debugger";
        _reloadGame = Wide("ResetGame", 315, out var resetText);
        resetText.Text = "Reset the game";
        if (_reloadGame.TargetGraphic is Image resetFace) resetFace.Color = new Engine.Core.Color(200, 80, 64);

        // Both sub-screens are children of the panel body, so they disappear with it, and they are
        // added last to lie over its rows. Neither closes itself when the body is hidden, so one
        // left open is there again when the panel reopens.
        _spawner = _debugPanel.Add(new ItemSpawner(services.Catalog, services.Sprites, ItemPicked));
        _adDebugger = _debugPanel.Add(new AdDebugger(services.Ads));
        _debugPanel.SetActive(false);
        // Over the open panel, so the same button closes it.
        _debugButton.SetAsLastSibling();
    }

    public Button DebugButton => _debugButton;
    public Node Body => _debugPanel;
    public Button AddGemsButton => _addGems;
    public Button AddEnergyButton => _addEnergy;
    public Button AddCoinsButton => _addTokens;
    public Button ChangeVillageButton => _changeToVillage;
    public Button AttackVillageButton => _attackVillage;
    public Button OfflineAttackButton => _offlineAttack;
    public Button CompleteTasksButton => _completeTasks;
    public Button AllBuildingsButton => _allBuildings;
    public Button OfflineButton => _offline;
    public Button SpawnItemsButton => _spawnItems;
    public Button AdDebuggerButton => _mediationDebug;
    public Button ResetButton => _reloadGame;
    public NumberField TokensField => _tokens;
    public NumberField GemsField => _gems;
    public NumberField VillageField => _village;
    public NumberField RaidVillageField => _raidVillage;
    public NumberField OfflineHoursField => _offlineHours;
    public ItemSpawner Spawner => _spawner;
    public AdDebugger AdDebuggerScreen => _adDebugger;
    public string OfflineText => _offlineText.Text;
    public string InfoText => _info.Text;

    /// <summary>
    /// Wire replaces earlier listeners, so running this again does not make a button act twice.
    /// </summary>
    public override void Initialize()
    {
        var settings = _services.Settings;
        _info.Text = "Data: " + settings.DataSource + "\nContent: " + settings.ContentEnvironment + "\nBackend: " + settings.BackendEnvironment;
        Wire(_debugButton, () =>
        {
            // Refreshing on each toggle brings the captions up to date with switches that were
            // changed elsewhere while the panel was closed.
            _debugPanel.SetActive(!_debugPanel.ActiveSelf);
            Refresh();
        });
        Wire(_addTokens, () => Read(_tokens, n => _services.Player.IncrementTokens(n, false, null, null)));
        Wire(_addEnergy, () => Read(_energy, n => _services.Player.IncrementEnergyCount(n, null, false, null, null)));
        Wire(_addGems, () => Read(_gems, n => _services.Player.IncrementGems(n, false, false, null, null)));
        Wire(_changeToVillage, ChangeVillage);
        Wire(_attackVillage, AttackVillage);
        // Text that is not a number leaves the hours as they were.
        Wire(_offlineAttack, () => Read(_offlineHours, n => GlobalProperties.DebugOfflineAttacks.Value = n));
        Wire(_completeTasks, () => Flip(GlobalProperties.EnableTaskCompletionDebug));
        Wire(_allBuildings, () => Flip(GlobalProperties.EnableAllUpgradableItems));
        Wire(_offline, () =>
        {
            _services.Network.SetReachable(!_services.Network.IsReachable);
            Refresh();
        });
        Wire(_spawnItems, _spawner.Open);
        Wire(_mediationDebug, _adDebugger.Open);
        Wire(_reloadGame, ResetGame);
        foreach (var field in _fields)
        {
            var f = field;
            Wire(f, () => Focus(f));
        }
        Refresh();
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // The subscription sits on the host, which can outlive this node, so it is removed when
        // the node's lifetime ends; otherwise the host would go on calling a dead panel. Without a
        // tree there is no host, and the shortcuts stay unconnected.
        if (Tree is { } tree)
        {
            tree.Host.KeyTyped += OnKey;
            Lifetime.OnEnd(() => tree.Host.KeyTyped -= OnKey);
        }
    }

    /// <summary>Typed keys go to the field with the focus; R and A jump or raid while the panel is open.</summary>
    public void OnKey(char key)
    {
        // Keys typed during normal play are ignored, so an R or A cannot jump or raid while the
        // panel is closed.
        if (!_debugPanel.ActiveInHierarchy) return;
        // The fields come first, and the search stops at the one that accepts the key. A focused
        // field takes only digits and backspace, so R, A and Enter still reach the cases below
        // while a field has the focus.
        if (_fields.Any(f => f.Type(key))) return;
        if (key == '\n') Focus(null);
        else if (key == VillageKey) ChangeVillage();
        else if (key == RaidKey) AttackVillage();
    }

    private void Focus(NumberField? focused)
    {
        // One pass sets the chosen field and clears the others, so at most one has the focus; null
        // matches no field and clears them all.
        foreach (var field in _fields) field.SetFocus(field == focused);
    }

    private void ChangeVillage() => Read(_village, n =>
    {
        // The number is checked before anything changes, so an unknown village leaves the theme
        // and the saved flag untouched and only logs a warning.
        if (_services.Villages.GetVillageDataByID(n) == null)
        {
            _services.Log.Warning("Debug: there is no village " + n.ToString(CultureInfo.InvariantCulture));
            return;
        }
        _services.Theme.LoadVillageDebug(n);
        // Clears the saved out-of-content flag, so that it does not carry over from the previous
        // village to the one just loaded.
        _services.Prefs.SaveOutOfContent(false);
    });

    private void AttackVillage() => Read(_raidVillage, n =>
    {
        // The raid has to accept the start before any shovel is sent. With no raid service, or
        // when TryBegin refuses, the panel stays open and no signal is fired.
        if (_services.Raid is not { } raid || !raid.TryBegin(RaidShovelLevel, n)) return;
        _debugPanel.SetActive(false);
        // The middle of the reference canvas, rounded down to whole units, serves as the shovel's
        // starting point, since no board item is its source.
        var centre = new Vector2(MathF.Floor(Engine.EngineHost.ReferenceCanvas.X / 2), MathF.Floor(Engine.EngineHost.ReferenceCanvas.Y / 2));
        // With no sprite loader, or when it yields nothing, a plain 64 by 64 yellow square stands
        // in, so the signal always carries a picture.
        var sprite = _services.Sprites?.Load(RaidSprite)
            ?? Engine.Assets.Sprite.Solid("debug_star", new Engine.Core.Color(255, 204, 51), new Vector2(64, 64));
        Signal.Fire(new CollectShovelSignal(sprite, 1, centre, RaidShovelLevel, Audio.Collect_hud));
    });

    /// <summary>
    /// Spawning goes through the payout signal instead of touching the board here, so whatever
    /// handles payouts decides where the item lands.
    /// </summary>
    private void ItemPicked(string itemId) => Signal.Fire(new PayoutCommandSignal(itemId, ""));

    /// <summary>An empty field does nothing beyond a log line.</summary>
    private void Read(NumberField field, Action<int> act)
    {
        // The fields keep at most nine typed digits, and 999999999 fits an int, so typing cannot
        // overflow the parse; in practice the failing case is an empty field.
        if (field.TryRead(out int n)) act(n);
        else _services.Log.Warning("Debug: '" + field.Text + "' is not a whole number");
    }

    /// <summary>
    /// Inverts the shared value and then redraws the captions, which do not follow the value by
    /// themselves.
    /// </summary>
    private void Flip(Core.Reactivity.Reactive<bool> value)
    {
        value.Value = !value.Value;
        Refresh();
    }

    private void Refresh()
    {
        _completeTasksText.Text = "Instant tasks: " + (GlobalProperties.EnableTaskCompletionDebug.Value ? "on" : "off");
        _allBuildingsText.Text = "All buildings: " + (GlobalProperties.EnableAllUpgradableItems.Value ? "on" : "off");
        _offlineText.Text = "Network: " + (_services.Network.IsReachable ? "on" : "off");
    }

    private void ResetGame()
    {
        // The popup is looked up by name and may be missing; the reset runs either way, only
        // without the loading view.
        var loading = PopupViewModel.Find(nameof(LoadingView)) as PopupViewBase;
        loading?.Show();
        _debugPanel.SetActive(false);
        // The outcome arrives through this callback, so what must follow the reset belongs inside
        // it and not after the call.
        _services.Reset.Run(wiped =>
        {
            // After a successful wipe the loading view is left up. Only a failure takes it down
            // again and shows the message, so the player is not stuck behind it.
            if (wiped) return;
            loading?.Hide();
            (PopupViewModel.Find(nameof(SimpleMessagePopup)) as SimpleMessagePopup)?.Show(SettingsView.ResetFailedMessage, 4f);
        });
    }

    private static void Wire(Button button, Action action)
    {
        // Clearing first makes the given action the button's only listener, so anything attached
        // to the button earlier is lost.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
