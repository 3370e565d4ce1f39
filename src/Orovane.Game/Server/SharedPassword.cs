using System.Security.Cryptography;

namespace Orovane.Game.Server;

/// <summary>The shared server password of an install that hosts its own server: 30 letters and digits.</summary>
public static class SharedPassword
{
    public const int Length = 30;
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A fresh password from the system's cryptographic generator.</summary>
    public static string Create() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>Whether a stored password has the right shape (a damaged settings file gets a new one).</summary>
    public static bool IsWellFormed(string? value) =>
        value is { Length: Length } && value.All(c => Alphabet.Contains(c));
}
