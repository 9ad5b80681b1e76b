using System.Threading.RateLimiting;
using Kavir.Server.Store;
using Microsoft.AspNetCore.Http;

namespace Kavir.Server;

/// <summary>
/// How many new players one client address may add in an hour ("NewPlayersPerHour"). Every ID the game polls
/// would otherwise become a stored player with the starting money: a script inventing IDs fills the database.
/// Past the allowance a new ID's poll still answers the starting record (the game works, nothing is stored), and
/// what would store the player is answered 429 until the allowance refills (a sixtieth of it a minute).
/// </summary>
internal sealed class NewPlayers : IDisposable
{
    private readonly IGameStore store;
    private readonly GameRules rules;
    private readonly PartitionedRateLimiter<string>? limiter;

    public NewPlayers(IGameStore store, GameRules rules)
    {
        this.store = store;
        this.rules = rules;
        // Scaled like the request limits ("RateLimitScale"; 0 turns both off).
        int perHour = (int)Math.Min(int.MaxValue, Math.Ceiling(rules.NewPlayersPerHour * rules.RateLimitScale));
        if (perHour <= 0) return;
        limiter = PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = perHour,
                TokensPerPeriod = Math.Max(1, perHour / 60),
                ReplenishmentPeriod = TimeSpan.FromMinutes(perHour >= 60 ? 1 : 60.0 / perHour),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    /// <summary>Whether the request may store <paramref name="userId"/>: a player already stored always may.</summary>
    public async Task<bool> MayStoreAsync(HttpRequest request, string userId)
    {
        if (limiter is null || await store.PlayerExistsAsync(userId).ConfigureAwait(false)) return true;
        string address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "";
        using var lease = limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    /// <summary>As <see cref="MayStoreAsync"/>, answering 429 with the Persian message when it may not.</summary>
    public async Task AdmitAsync(HttpRequest request, string userId)
    {
        if (!await MayStoreAsync(request, userId).ConfigureAwait(false))
            throw new BadInputException(Texts.NewPlayersLimit, StatusCodes.Status429TooManyRequests);
    }

    /// <summary>The record a new ID reads while it is not stored: the starting money and fuel, not registered.</summary>
    public Player Unstored(string userId) =>
        new(userId, Texts.DefaultNamePrefix, rules.StartingMoney, false, 0, 0, rules.StartingFuel, 0);

    public void Dispose() => limiter?.Dispose();
}
