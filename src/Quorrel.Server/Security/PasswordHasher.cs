using System.Globalization;
using System.Security.Cryptography;

namespace Quorrel.Server.Security;

/// <summary>
/// PBKDF2-SHA512 with a random 16-byte salt per password, stored as "pbkdf2-sha512$iterations$salt$hash";
/// the iteration count travels with each hash so it can be raised without breaking stored ones. Only so many
/// hashes run at once, so a flood of logins queues behind them instead of taking every core from the rest of
/// the server; and checking against no account costs as much as a wrong password, so timing tells no one
/// which addresses have accounts.
/// </summary>
public sealed class PasswordHasher(int iterations, int maxConcurrent)
{
    private const string Scheme = "pbkdf2-sha512";
    private readonly SemaphoreSlim _slots = new(maxConcurrent, maxConcurrent);
    private readonly Lazy<string> _stranger = new(() => Compute("no account has this password", iterations));

    public Task<string> HashAsync(string password) => InSlotAsync(() => Compute(password, iterations));

    /// <summary>Whether the password matches the stored hash; a missing hash (no such account) takes the same time and fails.</summary>
    public Task<bool> VerifyAsync(string password, string? stored) =>
        InSlotAsync(() => Matches(password, stored ?? _stranger.Value) && stored is not null);

    private async Task<T> InSlotAsync<T>(Func<T> work)
    {
        await _slots.WaitAsync();
        try
        {
            return work();
        }
        finally
        {
            _slots.Release();
        }
    }

    private static string Compute(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, 32);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool Matches(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts is not [Scheme, var iterationText, var saltText, var hashText] || !int.TryParse(iterationText, CultureInfo.InvariantCulture, out var storedIterations))
            return false;
        var expected = Convert.FromBase64String(hashText);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, Convert.FromBase64String(saltText), storedIterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
