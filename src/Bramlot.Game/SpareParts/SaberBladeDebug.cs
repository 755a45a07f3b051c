using Bramlot.Engine.Core;
using Bramlot.Game.Gear;

namespace Bramlot.Game.SpareParts;

/// <summary>
/// A diagnostic for developers, never placed by the game's scenes: at start it logs where the
/// saber blade sits below this node (local position, rotation, scale and its full path). It
/// changes nothing.
/// </summary>
public sealed class SaberBladeDebug : Component
{
    private const string ClassName = "SaberDebug";

    private static readonly string[] bladePaths =
    [
        "VarkelAnimated/Varkel_Sword(Dromik)/SaberBlade_Complete",
        "Varkel_Sword(Dromik)/SaberBlade_Complete",
        "SaberBlade_Complete",

        // Our mech's blade rides on the sword's hardpoint.
        "VarkelAnimated/Varkel_Sword(Dromik)/[Hardpoint]Sword/SaberBlade_Complete",
    ];

    protected override void Start()
    {
        Transform? blade = null;
        foreach (var path in bladePaths)
        {
            blade = RigLookup.Direct(Transform, path);
            if (blade is not null)
            {
                break;
            }
        }

        if (blade is null)
        {
            Log.Warning(ClassName, "SaberBlade_Complete not found!");
            return;
        }

        Log.Info(ClassName, "Blade local position: " + blade.LocalPosition);
        Log.Info(ClassName, "Blade local rotation: " + blade.LocalEulerAngles);
        Log.Info(ClassName, "Blade local scale: " + blade.LocalScale);
        Log.Info(ClassName, "Blade path: " + PathOf(blade));
    }

    private static string PathOf(Transform node)
    {
        var path = node.SceneObject.Name;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.SceneObject.Name + "/" + path;
        }

        return path;
    }
}
