using System.Runtime.CompilerServices;
using Kavir.Engine;

namespace Kavir.Game.Account;

/// <summary>
/// Asks the server whether a player has enough money for a transfer. One lives as long as the game runs and serves
/// every transfer in every scene; its endpoint's address is kept only enciphered and deciphered when it starts.
/// </summary>
public sealed class HSCYMAR : Component
{
    /// <summary>Logged when the server does not know the player whose balance was asked for.</summary>
    public const string NotFoundLog = "❓ کاربری با این آیدی پیدا نشد.";

    /// <summary>The balance-check address, deciphered.</summary>
    public string WB = "";
    /// <summary>The balance-check address as stored: enciphered by <see cref="AESMAR.E(string)"/>.</summary>
    public string EWB = "";

    /// <summary>The one service of each game.</summary>
    private static readonly ConditionalWeakTable<GameRuntime, HSCYMAR> _instance = new();
    /// <summary>Guards the making of the service.</summary>
    private static readonly object Gate = new();

    /// <summary>The service of the game <paramref name="caller"/> runs in, made (and kept across scenes) on first use.</summary>
    public static HSCYMAR Instance(Component caller) => In(caller.Runtime);

    public static HSCYMAR In(GameRuntime runtime)
    {
        {
            lock (Gate)
            {
                if (_instance.TryGetValue(runtime, out var found) && !found.IsDestroyed && !found.GameObject.IsDestroyed) return found;
                var go = runtime.ActiveScene.Create("HSCYMAR");
                var service = go.AddComponent(new HSCYMAR());
                runtime.KeepAcrossScenes(go);
                _instance.AddOrUpdate(runtime, service);
                return service;
            }
        }
    }

    protected override void Start() => Decipher();

    private void Decipher()
    {
        if (WB.Length > 0 || EWB.Length == 0) return;
        try { WB = AESMAR.D(EWB); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            Log.Error("HSCYMAR: the stored balance-check address does not decipher.");
        }
    }

    /// <summary>Checks player <paramref name="UID"/>'s money against <paramref name="AT"/>; exactly one outcome is called.
    /// A refusal with the server's reason (its rate limit) goes to <paramref name="onRefused"/> when one is given,
    /// else to <paramref name="onError"/>.</summary>
    public void CUHEM(string UID, string AT, Action? onSuccess, Action? onNotEnoughMoney, Action? onUserNotFound, Action? onError,
        Action<string>? onRefused = null) =>
        CMC(UID, AT, onSuccess, onNotEnoughMoney, onUserNotFound, onError, onRefused);

    private void CMC(string UID, string AT, Action? onSuccess, Action? onNotEnoughMoney, Action? onUserNotFound, Action? onError,
        Action<string>? onRefused)
    {
        // The first check can come before the service's first frame: the address is read now.
        Decipher();
        if (WB.Length == 0)
        {
            Log.Error("Network error: no balance-check address");
            onError?.Invoke();
            return;
        }
        Then(OnlineClient.Of(this).SendAsync(GameRequests.BalanceCheck(WB, UID, AT)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Error("Network error: " + outcome.Error);
                if (onRefused is not null && DBMAR.RefusalOf(outcome) is { } reason) onRefused(reason);
                else onError?.Invoke();
                return;
            }
            var reply = outcome.Text.Trim();
            Log.Info("Server Response: " + reply);
            switch (BalanceReply.Parse(reply))
            {
                case BalanceAnswer.Enough: onSuccess?.Invoke(); break;
                case BalanceAnswer.NotEnough: onNotEnoughMoney?.Invoke(); break;
                case BalanceAnswer.NoPlayer: onUserNotFound?.Invoke(); break;
                default: onError?.Invoke(); break;
            }
        });
    }
}
