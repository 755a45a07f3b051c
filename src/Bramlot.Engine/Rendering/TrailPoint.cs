using System.Numerics;

namespace Bramlot.Engine.Rendering;

/// <summary>One laid point of a trail.</summary>
/// <param name="Position">World position.</param>
/// <param name="BirthTime">The trail's clock when it was laid.</param>
public readonly record struct TrailPoint(Vector3 Position, float BirthTime);
