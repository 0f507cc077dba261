/*
 * Checks the translation of engine keys into raylib key codes, first with a few known pairs and
 * then across the whole enum.
 */
using Brambleway.Engine.Input;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Tests.Input;

public class WindowKeysTests
{
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.G, KeyboardKey.G)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.PageDown, KeyboardKey.PageDown)]
    public void Keys_map_to_the_window_layer_codes(Key key, KeyboardKey expected) => Assert.Equal(expected, WindowKeys.ToRaylib(key));

    [Fact]
    public void Every_key_has_a_code_of_its_own()
    {
        Key[] keys = Enum.GetValues<Key>();

        // Two keys that share a code, for instance through a common fallback value, make the
        // distinct count smaller than the number of keys.
        Assert.Equal(keys.Length, keys.Select(WindowKeys.ToRaylib).Distinct().Count());
    }
}
