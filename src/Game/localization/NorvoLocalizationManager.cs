using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Norvo;

/// <summary>The scene's text source for the dictionary "Localization": the one placed in the scene, or one made on first use.</summary>
public sealed class NorvoLocalizationManager : NorvoTextSource
{
    /// <summary>The name of the object made for a scene that has no manager of its own.</summary>
    public const string AutoName = "Auto_NorvoLocalizationManager";
    public const string DictionaryResource = "Localization";

    public static NorvoLocalizationManager? instance;

    public NorvoLocalizationManager() => resource = DictionaryResource;

    /// <summary>The game's dictionary falls back to the texts built into the game.</summary>
    protected override IReadOnlyDictionary<string, BuiltInTexts.Text> BuiltIn => BuiltInTexts.All;

    /// <summary>The current scene's manager: found in the scene or made there (and loaded at once); never null.</summary>
    public static NorvoLocalizationManager Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || instance.gameObject.IsDestroyed || instance.gameObject.IsDestroying)
            {
                instance = Component.FindFirstObjectByType<NorvoLocalizationManager>();
            }
            if (instance == null)
            {
                var made = new GameObject(AutoName).AddComponent<NorvoLocalizationManager>();
                instance = made;
                made.resource = DictionaryResource;
                made.runtimeLanguageDefinition = true;
                made.Init(false);
            }
            return instance;
        }
    }
}
