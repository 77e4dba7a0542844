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
    private static readonly int SlotCount = Math.Max(1, Environment.ProcessorCount - 1);
    private readonly SemaphoreSlim slots = new(SlotCount);

    // A flood of log-ins must not queue without bound (every real log-in would wait behind it):
    // past this many waiting, a hash is refused at once and the caller asks the client to retry.
    private readonly int maxWaiting;
    private int admitted;

    private readonly Lazy<string> decoy;

    /// <param name="maxWaiting">How many hashes may wait for a free slot; negative: twice the slots.</param>
    public PasswordHasher(int iterations, int maxWaiting = -1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
        this.maxWaiting = maxWaiting < 0 ? Math.Max(4, 2 * SlotCount) : maxWaiting;
        decoy = new Lazy<string>(() => HashNow(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24))));
    }

    public Task<string> HashAsync(string password, CancellationToken ct) => InSlot(() => HashNow(password), ct);

    private async Task<T> InSlot<T>(Func<T> work, CancellationToken ct)
    {
        if (Interlocked.Increment(ref admitted) > SlotCount + maxWaiting)
        {
            Interlocked.Decrement(ref admitted);
            throw new HashingBusyException();
        }
        try
        {
            await slots.WaitAsync(ct);
            // A thread of its own, not one of the shared pool: a hash holds its thread for hundreds of
            // milliseconds, and the pool adds threads only slowly, so hashes on pool threads would delay
            // every other request's continuations (health answering late while log-ins hash).
            try { return await Task.Factory.StartNew(work, ct, TaskCreationOptions.LongRunning, TaskScheduler.Default); }
            finally { slots.Release(); }
        }
        finally
        {
            Interlocked.Decrement(ref admitted);
        }
    }

    /// <summary>
    /// Checks a password against a stored hash; with no stored hash (unknown user) it checks
    /// against a decoy, so both cases cost the same time.
    /// </summary>
    public Task<bool> VerifyAsync(string password, string? stored, CancellationToken ct) =>
        InSlot(() => VerifyNow(password, stored ?? decoy.Value) && stored != null, ct);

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

/// <summary>Every hashing slot is busy and the queue before them is full.</summary>
internal sealed class HashingBusyException() : Exception("password hashing is at capacity");
