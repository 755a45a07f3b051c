namespace Bramlot.Engine.Advertising;

/// <summary>How the simulated SDK misbehaves, for tests and for trying the game's fallbacks.</summary>
public enum SimulatedAdFault
{
    /// <summary>Everything works: initialisation and loads report after a short delay.</summary>
    None,

    /// <summary>Initialisation never reports; loads still work.</summary>
    NeverInitialize,

    /// <summary>Every banner and interstitial load fails.</summary>
    FailToLoad,

    /// <summary>Interstitials load but fail when shown.</summary>
    FailToShow,

    /// <summary>Initialisation and every load report only after <see cref="SimulatedAdService.LateDelay"/>.</summary>
    LoadLate,
}
