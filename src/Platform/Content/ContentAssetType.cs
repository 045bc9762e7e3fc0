using Platform.Audio;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Content;

/// <summary>What an entry of the catalogue holds, and so what a load of it produces.</summary>
public enum ContentAssetType
{
    /// <summary>Bytes and text (<see cref="TextAsset"/>).</summary>
    Text = 0,
    /// <summary>A PNG or JPEG image (<see cref="Texture2D"/>).</summary>
    Texture = 1,
    /// <summary>WAV or OGG (<see cref="Audio.AudioClip"/>).</summary>
    AudioClip = 2,
    /// <summary>A template document (<see cref="Engine.ObjectTemplate"/>).</summary>
    ObjectTemplate = 3,
    /// <summary>A scene document, loaded as a scene or as a <see cref="SceneDocument"/>.</summary>
    Scene = 4,
    /// <summary>A UI package description, delivered as bytes (<see cref="TextAsset"/>).</summary>
    UiPackage = 5,
    /// <summary>An atlas description with its image in the same bundle (<see cref="Graphics.SpriteAtlas"/>).</summary>
    SpriteAtlas = 6,
    /// <summary>TrueType or OpenType bytes (<see cref="Graphics.Font"/>).</summary>
    Font = 7,
    /// <summary>A material description (<see cref="Graphics.Material"/>).</summary>
    Material = 8,
    /// <summary>Animator data, delivered as JSON text (<see cref="TextAsset"/>).</summary>
    AnimatorData = 9,
    /// <summary>A mixer document (<see cref="Audio.AudioMixer"/>).</summary>
    AudioMixer = 10,
    /// <summary>A shader description: GLSL passes, render state and the CPU kernel's name (<see cref="Graphics.Shader"/>).</summary>
    Shader = 11,
    /// <summary>A data-asset document naming its type (<see cref="Engine.DataAsset"/>).</summary>
    DataAsset = 12,
    /// <summary>A bitmap font description; its texture image, when it names one, is in the same bundle (<see cref="Graphics.BitmapFont"/>).</summary>
    BitmapFont = 13,
}

internal static class ContentAssetTypes
{
    public static Type ObjectType(ContentAssetType type) => type switch
    {
        ContentAssetType.Texture => typeof(Texture2D),
        ContentAssetType.AudioClip => typeof(Audio.AudioClip),
        ContentAssetType.ObjectTemplate => typeof(Engine.ObjectTemplate),
        ContentAssetType.Scene => typeof(SceneDocument),
        ContentAssetType.SpriteAtlas => typeof(Graphics.SpriteAtlas),
        ContentAssetType.Font => typeof(Graphics.Font),
        ContentAssetType.Material => typeof(Graphics.Material),
        ContentAssetType.AudioMixer => typeof(Audio.AudioMixer),
        ContentAssetType.Shader => typeof(Graphics.Shader),
        ContentAssetType.DataAsset => typeof(Engine.DataAsset),
        ContentAssetType.BitmapFont => typeof(Graphics.BitmapFont),
        _ => typeof(TextAsset),
    };

    /// <summary>True when a load asking for <paramref name="wanted"/> may take an entry of this type.</summary>
    public static bool Fits(ContentAssetType type, Type wanted) =>
        wanted.IsAssignableFrom(ObjectType(type))
        // The document names its own type; a load asking for a particular one is checked once it is read.
        || (type == ContentAssetType.DataAsset && typeof(Engine.DataAsset).IsAssignableFrom(wanted));

    public static bool TryParse(string? text, out ContentAssetType type) =>
        Enum.TryParse(text, ignoreCase: true, out type) && Enum.IsDefined(type) && !int.TryParse(text, out _);
}
