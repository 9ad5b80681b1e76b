using System.Runtime.CompilerServices;
using Kavir.Engine;
using Kavir.Game.Core;

namespace Kavir.Game.Account;

/// <summary>
/// Base of the components that a scene holds once (the profile service, the popup, ...): <see cref="ITE"/> finds
/// the instance in use, or makes a bare one when the scene has none. The instance is remembered per running game
/// and looked for again once its object is destroyed, so each scene gets its own. A component that overrides
/// <see cref="Awake"/> calls this one first: it names the running game for the accessor.
/// </summary>
public abstract class ITEMAR<T> : Component where T : ITEMAR<T>, new()
{
    private static readonly ConditionalWeakTable<GameRuntime, T> m_ITE = new();
    private static readonly object m_Lock = new();

    /// <summary>The instance of <typeparamref name="T"/> in the current game: the one already found while its
    /// object lives, else the first active one in the loaded scenes, else a new one on an object named after the
    /// type (without any of the scene's references).</summary>
    public static T ITE
    {
        get
        {
            lock (m_Lock)
            {
                var runtime = CurrentGame.Runtime
                    ?? throw new InvalidOperationException($"{typeof(T).Name}: no game is running.");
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
    }

    protected override void Awake() => CurrentGame.Use(Runtime);
}
