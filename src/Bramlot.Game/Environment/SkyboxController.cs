using Bramlot.Engine.Core;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Environment;

/// <summary>Chooses the scene's sky from a list and turns it slowly.</summary>
public sealed class SkyboxController : Component
{
    /// <summary>The skies to choose from; the first becomes the sky at start.</summary>
    public List<Material> skyboxMaterials = [];

    /// <summary>How fast the sky turns, degrees per second of game time.</summary>
    public float rotationSpeed = 1f;

    /// <summary>The list entry shown last.</summary>
    public int currentSkyboxIndex;

    /// <summary>Makes entry <paramref name="index"/> the sky; an index outside the list changes nothing.</summary>
    public void ChangeSkybox(int index)
    {
        if (index < 0 || index >= skyboxMaterials.Count)
        {
            return;
        }

        currentSkyboxIndex = index;
        Apply(skyboxMaterials[index]);
    }

    /// <summary>Moves on to the next sky of the list, round to the first after the last. An empty list changes nothing.</summary>
    public void NextSkybox()
    {
        if (skyboxMaterials.Count == 0)
        {
            return;
        }

        currentSkyboxIndex = (currentSkyboxIndex + 1) % skyboxMaterials.Count;
        Apply(skyboxMaterials[currentSkyboxIndex]);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (skyboxMaterials.Count > 0)
        {
            Apply(skyboxMaterials[0]);
        }
    }

    /// <inheritdoc />
    protected override void Tick()
    {
        if (Engine.RenderSettings.Skybox is { } sky)
        {
            sky.SetFloat("_Rotation", Time.Now * rotationSpeed);
        }
    }

    /// <inheritdoc />
    protected override void OnCloned(Component original) => skyboxMaterials = [.. ((SkyboxController)original).skyboxMaterials];

    private void Apply(Material sky)
    {
        Engine.RenderSettings.Skybox = sky;
        Engine.RenderSettings.RefreshEnvironment();
    }
}
