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

        /// <summary>Alert dialogs over the game, which hold its input while up; registered on first use.</summary>
        public AlertDialogs Dialogs => AlertDialogs.Install(runtime);

        /// <summary>Runtime permissions, asked once in a dialog and remembered in <see cref="Prefs"/>.</summary>
        public PermissionService Permissions => runtime.Services.GetOrAdd(static r => new PermissionService(r));

        /// <summary>Opens links in other applications; until a desktop sets its opener, links are logged and not opened.</summary>
        public ILinkOpener Links
        {
            get => runtime.Services.GetOrAdd<ILinkOpener>(static r => new LoggedLinks(r.Log));
            set => runtime.Services.Set(value);
        }

        /// <summary>The clipboard; until a desktop sets its own, one kept in memory.</summary>
        public IClipboard Clipboard
        {
            get => runtime.Services.GetOrAdd<IClipboard>(static _ => new MemoryClipboard());
            set => runtime.Services.Set(value);
        }

        /// <summary>Desktop notifications; until a desktop sets its notifier, they are logged and reported as not shown.</summary>
        public INotifier Notifier
        {
            get => runtime.Services.GetOrAdd<INotifier>(static r => new LoggedNotifier(r.Log));
            set => runtime.Services.Set(value);
        }

        /// <summary>Hands work from background threads back to the main thread, at the start of a frame.</summary>
        public MainThreadQueue MainThread => MainThreadQueue.Of(runtime);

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
