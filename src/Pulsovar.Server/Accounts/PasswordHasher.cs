using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pulsovar.Server.Accounts;

/// <summary>
/// Salted PBKDF2-HMAC-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash"
/// (Base64), so the iteration count can be raised later without breaking old hashes.
/// </summary>
internal sealed class PasswordHasher
{
    public const int DefaultIterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly int iterations;

    // Each hash keeps one core busy for a few hundred milliseconds; bounding how many run at
    // once keeps a burst of log-ins from starving every other request of threads.
    private readonly SemaphoreSlim slots = new(Math.Max(1, Environment.ProcessorCount - 1));

    private readonly Lazy<string> decoy;

    public PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
        decoy = new Lazy<string>(() => HashNow(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24))));
    }

    public async Task<string> HashAsync(string password, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try { return await Task.Run(() => HashNow(password), ct); }
        finally { slots.Release(); }
    }

    /// <summary>
    /// Checks a password against a stored hash; with no stored hash (unknown user) it checks
    /// against a decoy, so both cases cost the same time.
    /// </summary>
    public async Task<bool> VerifyAsync(string password, string? stored, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try { return await Task.Run(() => VerifyNow(password, stored ?? decoy.Value) && stored != null, ct); }
        finally { slots.Release(); }
    }

    private string HashNow(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool VerifyNow(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, n, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
