namespace Orovane.Game.Core;

/// <summary>The player store's keys that more than one object reads or writes.</summary>
public static class StoreKeys
{
    /// <summary>The welcome gift has been shown and neither collected nor closed yet.</summary>
    public const string WelcomePending = "WELCOME_PENDIENTE";
}
