using System.Runtime.CompilerServices;
using Kavir.Engine;

namespace Kavir.Game.Core;

/// <summary>
/// Base of the components that a scene holds once (the profile service, the popup, the shift light): the single
/// instance is looked up per game. <see cref="In"/> finds it in a game's loaded scenes, or makes a bare one when
/// the scene has none; <see cref="ITE"/> is the same for the game a calling component runs in. The instance is
/// remembered per game and looked for again once its object is destroyed, so each scene gets its own.
/// </summary>
public abstract class ITEMAR<T> : Component where T : ITEMAR<T>, new()
{
    /// <summary>The one instance of each game, found or made on first use.</summary>
    private static readonly ConditionalWeakTable<GameRuntime, T> m_ITE = new();
    /// <summary>Guards the lookup of the instance.</summary>
    private static readonly object m_Lock = new();

    /// <summary>The instance of <typeparamref name="T"/> in <paramref name="runtime"/>: the one already found while
    /// its object lives, else the first active one in the loaded scenes, else a new one on an object named after
    /// the type (without any of the scene's references).</summary>
    public static T In(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (m_Lock)
        {
            if (m_ITE.TryGetValue(runtime, out var ite) && !ite.IsDestroyed && !ite.GameObject.IsDestroyed)
                return ite;
            ite = runtime.FindObjectOfType<T>();
            if (ite is null)
            {
                var go = runtime.ActiveScene.Create(typeof(T).Name);
                ite = go.AddComponent(new T());
            }
            m_ITE.AddOrUpdate(runtime, ite);
            return ite;
        }
    }

    /// <summary>The instance of <typeparamref name="T"/> in the game <paramref name="caller"/> runs in.</summary>
    public static T ITE(Component caller) => In(caller.Runtime);
}
