namespace Bramlot.Engine.Core;

/// <summary>
/// The game's view of the application around it: quitting, and opening a web address
/// (the privacy policy, the store page) in the player's browser.
/// </summary>
public sealed class Application
{
    private const string Source = nameof(Application);

    private readonly Log log;
    private readonly IUrlOpener opener;

    /// <summary>Creates the application service.</summary>
    /// <param name="log">Where opened and refused addresses are reported.</param>
    /// <param name="opener">What opens an accepted address: the desktop's browser, or a recorder when headless.</param>
    public Application(Log log, IUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(opener);
        this.log = log;
        this.opener = opener;
    }

    /// <summary>Raised once, by the first <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public event Action? QuitRequested;

    /// <summary>Whether the game has asked to quit.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Asks the host to end the game. Only the first call raises <see cref="QuitRequested"/>.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        log.Info(Source, "Quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http or https address that names a host and holds no whitespace
    /// or control characters. Anything else (a relative path, file:, javascript:, mailto:,
    /// an empty address, one starting with "-") is refused with a warning.
    /// </summary>
    /// <param name="address">The address as the game wrote it.</param>
    /// <returns>True when the address was accepted and the opener took it.</returns>
    public bool OpenUrl(string? address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            // A refused address may hold a newline or an escape sequence: quoted and escaped,
            // one refusal stays one honest log line.
            log.Warning(Source, "Refused to open address: " + LogText.Quote(address));
            return false;
        }

        log.Info(Source, "Opening " + address);
        if (opener.Open(uri!))
        {
            return true;
        }

        log.Warning(Source, "Could not open address: " + address);
        return false;
    }
}
