/*
 * Ties a subscription's life to a component by registering a wrapper that passes on a single
 * Dispose.
 */
using Vessoria.Engine.Core;



namespace Vessoria.Engine.Reactive;

public static class LifetimeExtensions
{
    /// <summary>Disposes the subscription, exactly once, when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        // For an already destroyed component, the subscription is disposed before the call
        // returns.
        if (component.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        component.RegisterDisposable(new Once(disposable));
        return disposable;
    }

    sealed class Once(IDisposable inner) : IDisposable
    {
        IDisposable? target = inner;
        /// <summary>
        /// The exchange leaves null behind, so later or concurrent calls find nothing to dispose.
        /// </summary>
        public void Dispose() => Interlocked.Exchange(ref target, null)?.Dispose();
    }
}
