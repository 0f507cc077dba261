namespace Olvane.BRGKit;

/// <summary>The clip records of one baked GPU animation asset; the assets are made by the art tools.</summary>
[Serializable]
public class GPUAnimationData
{
    public AnimationClipInfo[] animationClips = [];
}
