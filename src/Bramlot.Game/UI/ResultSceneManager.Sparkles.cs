/*
 * Supplies the body of AttachSparkleEffect: it adds SimpleSparkleEffect and sets attached, which
 * makes CreateSparkles keep the new object.
 */
using Bramlot.Engine.Core;
using Bramlot.Game.Effects;

namespace Bramlot.Game.UI;

/// <summary>The result screen's default sparkles.</summary>
public sealed partial class ResultSceneManager
{
    partial void AttachSparkleEffect(SceneObject sparkleObject, ref bool attached)
    {
        sparkleObject.AddComponent<SimpleSparkleEffect>();
        attached = true;
    }
}
