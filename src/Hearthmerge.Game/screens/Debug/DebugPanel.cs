using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Game.Services.Settings;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>
/// The developer's cheats, behind the debug switch: resources, instant tasks, every building open, the
/// network switched off and on, and the progress reset. A small button at the screen's edge opens it.
/// </summary>
public sealed class DebugPanel : ViewBase
{
    public const int GemsAmount = 100;
    public const int EnergyAmount = 100;
    public const int CoinsAmount = 1000;

    private readonly PlayerData _playerData;
    private readonly NetworkStatus _network;
    private readonly ProgressReset _reset;
    private readonly Button _debugButton;
    private readonly Engine.Nodes.Node _debugPanel;
    private readonly Button _addGems;
    private readonly Button _addEnergy;
    private readonly Button _addCoins;
    private readonly Button _completeTasks;
    private readonly Button _allBuildings;
    private readonly Button _offline;
    private readonly Button _reloadGame;
    private readonly TextLabel _completeTasksText;
    private readonly TextLabel _allBuildingsText;
    private readonly TextLabel _offlineText;

    public DebugPanel(PlayerData playerData, NetworkStatus network, ProgressReset reset) : base(nameof(DebugPanel))
    {
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _reset = reset ?? throw new ArgumentNullException(nameof(reset));
        // Only the toggle button and the open panel take presses; the rest of the screen stays playable.
        Stretch();
        _debugButton = Add(ScreensLook.Placed(ScreensLook.TextButton("DebugButton", "DBG", new Engine.Core.Color(200, 60, 60), new Vector2(110, 80), out _),
            new Vector2(1010, 1560)));
        _debugPanel = Add(ScreensLook.Box("DebugPanelBody", new Engine.Core.Color(30, 30, 36, 240), new Vector2(700, 1080)));
        _debugPanel.RaycastTarget = true;
        _debugPanel.Add(ScreensLook.Label("Title", "Debug", 56, ScreensLook.Counter, new Vector2(600, 90))).Position = new Vector2(0, -470);
        float y = -350f;
        Button Row(string name, string caption, out TextLabel label)
        {
            var button = _debugPanel.Add(ScreensLook.TextButton(name, caption, ScreensLook.Button, new Vector2(600, 105), out label));
            button.Position = new Vector2(0, y);
            y += 125f;
            return button;
        }
        _addGems = Row("AddGems", $"+{GemsAmount} gems", out _);
        _addEnergy = Row("AddEnergy", $"+{EnergyAmount} energy", out _);
        _addCoins = Row("AddCoins", $"+{CoinsAmount} coins", out _);
        _completeTasks = Row("CompleteTasks", "", out _completeTasksText);
        _allBuildings = Row("AllBuildings", "", out _allBuildingsText);
        _offline = Row("Offline", "", out _offlineText);
        _reloadGame = Row("ResetGame", "Reset the game", out _);
        _debugPanel.SetActive(false);
    }

    public Button DebugButton => _debugButton;
    public Engine.Nodes.Node Body => _debugPanel;
    public Button AddGemsButton => _addGems;
    public Button AddEnergyButton => _addEnergy;
    public Button AddCoinsButton => _addCoins;
    public Button CompleteTasksButton => _completeTasks;
    public Button AllBuildingsButton => _allBuildings;
    public Button OfflineButton => _offline;
    public Button ResetButton => _reloadGame;
    public string OfflineText => _offlineText.Text;

    public override void Initialize()
    {
        Wire(_debugButton, () =>
        {
            _debugPanel.SetActive(!_debugPanel.ActiveSelf);
            Refresh();
        });
        Wire(_addGems, () => _playerData.IncrementGems(GemsAmount, false, false, null, null));
        Wire(_addEnergy, () => _playerData.IncrementEnergyCount(EnergyAmount, null, false, null, null));
        Wire(_addCoins, () => _playerData.IncrementTokens(CoinsAmount, false, null, null));
        Wire(_completeTasks, () => Flip(GlobalProperties.EnableTaskCompletionDebug));
        Wire(_allBuildings, () => Flip(GlobalProperties.EnableAllUpgradableItems));
        Wire(_offline, () =>
        {
            _network.SetReachable(!_network.IsReachable);
            Refresh();
        });
        Wire(_reloadGame, ResetGame);
        Refresh();
    }

    private void Flip(Core.Reactivity.Reactive<bool> value)
    {
        value.Value = !value.Value;
        Refresh();
    }

    private void Refresh()
    {
        _completeTasksText.Text = "Instant tasks: " + (GlobalProperties.EnableTaskCompletionDebug.Value ? "on" : "off");
        _allBuildingsText.Text = "All buildings: " + (GlobalProperties.EnableAllUpgradableItems.Value ? "on" : "off");
        _offlineText.Text = "Network: " + (_network.IsReachable ? "on" : "off");
    }

    private void ResetGame()
    {
        var loading = PopupViewModel.Find(nameof(LoadingView)) as PopupViewBase;
        loading?.Show();
        _debugPanel.SetActive(false);
        _reset.Run(wiped =>
        {
            if (wiped) return;
            loading?.Hide();
            (PopupViewModel.Find(nameof(SimpleMessagePopup)) as SimpleMessagePopup)?.Show(SettingsView.ResetFailedMessage, 4f);
        });
    }

    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
