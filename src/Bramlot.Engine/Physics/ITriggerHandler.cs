namespace Bramlot.Engine.Physics;

/// <summary>
/// Implemented by a component to hear of trigger contacts of colliders on its own object: when
/// another collider starts overlapping a trigger, on every later fixed step while it overlaps,
/// and when it stops (including when one of the two is disabled or destroyed). Both objects of
/// a contact are told, each with the other's collider. Implement only the calls you need.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>A collider started touching (the fixed step it was first found).</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A collider still touches (every fixed step after the enter).</summary>
    void OnTriggerStay(Collider other)
    {
    }

    /// <summary>A collider stopped touching, or it or the trigger left the world.</summary>
    void OnTriggerExit(Collider other)
    {
    }
}
