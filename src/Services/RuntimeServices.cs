using Vessoria.Engine;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria.Services;

/// <summary>The services of this project as properties of a runtime.</summary>
public static class RuntimeServices
{
    extension(GameRuntime runtime)
    {
        /// <summary>The advertising service (the local stand-in), created on first use.</summary>
        public AdNetwork Ads => runtime.Services.GetOrAdd(static r => new AdNetwork(r));

        /// <summary>Toasts to the player; until a host installs its overlay they go to the log.</summary>
        public IToasts Toasts
        {
            get => runtime.Services.GetOrAdd<IToasts>(static r => new LoggedToasts(r.Log));
            set => runtime.Services.Set(value);
        }

        /// <summary>
        /// The player's saved settings and coins. The boot sets the store of the user's data folder; until
        /// then a store that is never written anywhere stands in (tests, tools).
        /// </summary>
        public PreferencesStore Prefs
        {
            get => runtime.Services.GetOrAdd(static r => PreferencesStore.InMemory(r.Log));
            set => runtime.Services.Set(value);
        }
    }
}
