using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;

namespace Bramlot.Game.UI;

/// <summary>An invisible catcher over the whole title screen that hands every click to <see cref="StartSceneManager"/>.</summary>
public sealed class FullScreenTapDetector : UIBehaviour, IPointerClickHandler
{
    /// <summary>Kept for the scene's authors; the catcher always blocks what lies behind it.</summary>
    public bool blockRaycastBehind = true;

    private StartSceneManager? startSceneManager;
    private Image? image;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (startSceneManager is { IsAlive: true } title)
        {
            title.OnScreenTapped();
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        base.Start();
        startSceneManager = Engine.FindObjectOfType<StartSceneManager>();
        image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
    }
}
