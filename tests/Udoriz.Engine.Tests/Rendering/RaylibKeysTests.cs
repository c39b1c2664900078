/*
 * Checks that RaylibKeys.ToRaylib gives each keyboard KeyCode a raylib key of its own, never Null.
 */
using Raylib_cs;

namespace Udoriz.Engine.Tests.Rendering;

public class RaylibKeysTests
{
    [Fact]
    public void Every_keyboard_key_of_the_engine_has_its_own_raylib_key()
    {
        // Relies on enum order: keyboard keys are the values below Mouse0, other than None.
        KeyCode[] keyboard = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.Mouse0).ToArray();
        Assert.All(keyboard, k => Assert.NotEqual(KeyboardKey.Null, RaylibKeys.ToRaylib(k)));
        Assert.Equal(keyboard.Length, keyboard.Select(RaylibKeys.ToRaylib).Distinct().Count());
        Assert.Equal(KeyboardKey.Escape, RaylibKeys.ToRaylib(KeyCode.Escape));
    }
}
