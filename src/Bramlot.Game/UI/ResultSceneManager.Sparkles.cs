using Bramlot.Engine.Core;
using Bramlot.Game.Effects;

namespace Bramlot.Game.UI;

/// <summary>The result screen's default sparkles.</summary>
public sealed partial class ResultSceneManager
{
    partial void AttachSparkleEffect(SceneObject sparkleObject, ref bool attached)
    {
        // A five-pointed star fills about a third of its square: drawn larger than square
        // confetti would be, the stars show about as much gold.
        sparkleObject.AddComponent<SimpleSparkleEffect>().sparkleSize = 32f;
        attached = true;
    }
}
