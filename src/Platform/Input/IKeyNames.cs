namespace Wobblepot.Platform.Input;

/// <summary>
/// What a key is called on the player's keyboard. Keys are positions (the one where W sits on a
/// US keyboard is <see cref="Key.W"/>); a desktop backend that knows the keyboard layout names
/// them by their printed letter, so an AZERTY player reads Z Q S D. Found in the world's services.
/// </summary>
public interface IKeyNames
{
    /// <summary>The key's printed name on this keyboard, or null when the backend does not know it.</summary>
    string? Name(Key key);
}
