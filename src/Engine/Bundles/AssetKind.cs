using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>What an entry of a bundle holds, and so which object loading it gives.</summary>
public enum AssetKind
{
    /// <summary>A tree of scene objects with components (JSON), loaded as a template <see cref="SceneObject"/>.</summary>
    Template,
    /// <summary>A PNG image, loaded as a <see cref="Texture2D"/>.</summary>
    Texture,
    /// <summary>An area of a texture of the same bundle, loaded as a <see cref="Sprite"/>.</summary>
    Sprite,
    /// <summary>A TTF or OTF file, loaded as a <see cref="Assets.Font"/>.</summary>
    Font,
    /// <summary>A WAV or Ogg Vorbis file, loaded as an <see cref="AudioClip"/>.</summary>
    Audio,
    /// <summary>A material description (JSON), loaded as a <see cref="Assets.Material"/>.</summary>
    Material,
    /// <summary>A mesh description (JSON), loaded as a <see cref="Assets.Mesh"/>.</summary>
    Mesh,
    /// <summary>A text file, loaded as a <see cref="TextAsset"/>.</summary>
    Text,
    /// <summary>Any file, loaded as a <see cref="TextAsset"/> for its bytes.</summary>
    Bytes,
    /// <summary>The dependency lists of a build (JSON), loaded as a <see cref="BundleManifest"/>.</summary>
    Manifest,
}

internal static class AssetKinds
{
    public static string ToText(AssetKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out AssetKind kind)
    {
        kind = default;
        return text is not null && text.All(char.IsAsciiLetterLower) && Enum.TryParse(text, ignoreCase: true, out kind);
    }

    public static Type ClrType(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(SceneObject),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Font => typeof(Font),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Material => typeof(Material),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.Text or AssetKind.Bytes => typeof(TextAsset),
        AssetKind.Manifest => typeof(BundleManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
