using Brambleway.Engine.Interop;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>Argument lists the SDK's methods take.</summary>
internal static class Kinds
{
    public static readonly JavaType[] None = [];
    public static readonly JavaType[] Text = [JavaType.String];
    public static readonly JavaType[] TwoTexts = [JavaType.String, JavaType.String];
    public static readonly JavaType[] ThreeTexts = [JavaType.String, JavaType.String, JavaType.String];
}
