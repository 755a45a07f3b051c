namespace Bramlot.Engine.Core;

/// <summary>Hands a web address to whatever shows web pages on this machine.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address, usually in the player's browser.</summary>
    /// <param name="address">An absolute http or https address, already checked by <see cref="Application.OpenUrl"/>.</param>
    /// <returns>True when the address was handed over.</returns>
    bool Open(Uri address);
}
