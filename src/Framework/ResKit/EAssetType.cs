/// <summary>The kind of asset a load request is for. The UI manager sets <see cref="UI"/>; nothing reads it.</summary>
public enum EAssetType
{
    None = 0,
    Atlas = 1,
    UI = 2,
    Font = 3,
    SceneObject = 4,
    Material = 5,
    Sprite = 6,
    Texture = 7,
}
