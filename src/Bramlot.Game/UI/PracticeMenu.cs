using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Settings;

namespace Bramlot.Game.UI;

/// <summary>
/// The battle menu's practice and settings buttons: settings opens the settings screen over the
/// menu; practice opens a choice of what the enemy does, and either choice starts the round
/// through the menu's own transition.
/// </summary>
public sealed class PracticeMenu : Component
{
    public Button? practiceButton;
    public Button? settingsButton;

    /// <summary>The overlay with the practice choice, hidden until asked for.</summary>
    public SceneObject? practicePanel;

    public Button? standStillButton;
    public Button? walkButton;
    public Button? closeButton;

    /// <summary>Shows the practice choice.</summary>
    public void OpenPractice()
    {
        practicePanel?.SetActive(true);
        if (standStillButton is not null)
        {
            Engine.UI.SetSelected(standStillButton);
        }
    }

    /// <summary>Hides the practice choice.</summary>
    public void ClosePractice()
    {
        practicePanel?.SetActive(false);
        if (practiceButton is not null)
        {
            Engine.UI.SetSelected(practiceButton);
        }
    }

    /// <summary>Opens the settings screen over the menu.</summary>
    public void OpenSettings() => SettingsPanel.Open(Engine, () =>
    {
        if (settingsButton is { IsAlive: true })
        {
            Engine.UI.SetSelected(settingsButton);
        }
    });

    protected override void Start()
    {
        practicePanel?.SetActive(false);
        Bind(practiceButton, OpenPractice);
        Bind(settingsButton, OpenSettings);
        Bind(closeButton, ClosePractice);
        Bind(standStillButton, () => Start(PracticeOptions.EnemyBehaviour.StandStill));
        Bind(walkButton, () => Start(PracticeOptions.EnemyBehaviour.Walk));
        practicePanel?.GetComponent<BackAction>()?.OnBack.AddListener(ClosePractice);
    }

    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);

    private void Start(PracticeOptions.EnemyBehaviour enemy)
    {
        var menu = Engine.FindObjectOfType<BattleMenuManager>();
        if (menu is null)
        {
            Log.Warning(nameof(PracticeMenu), "No battle menu to start the practice from");
            return;
        }

        menu.StartPractice(new PracticeOptions { Enemy = enemy });
    }
}
