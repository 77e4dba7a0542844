/*
 * Pairs an account's server id with its log-in name, both fixed at construction.
 */
namespace Pulsovar.Game.Online;

/// <summary>A logged-in account.</summary>
public sealed class BackendUser(string objectId, string userName)
{
    public string ObjectId { get; } = objectId;
    public string UserName { get; } = userName;
}
