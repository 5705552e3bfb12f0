/*
 * Walks the Key enum and records which key claims each raylib key, to show that
 * RaylibInput.DeviceKeysOf leaves no Key but None without a device key and gives none to two.
 */
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;

namespace RollRecall.Engine.Tests.Raylib;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_a_device_key_and_no_device_key_serves_two()
    {
        var seen = new Dictionary<Raylib_cs.KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var devices = RaylibInput.DeviceKeysOf(key).ToList();
            Assert.True(devices.Count > 0, $"{key} is never reported");
            foreach (var d in devices)
            {
                Assert.False(seen.ContainsKey(d), $"{d} reports both {seen.GetValueOrDefault(d)} and {key}");
                seen[d] = key;
            }
        }
        // A shuffled map would pass the loop, so a letter, a keypad digit, a top-row digit and a
        // function key are pinned by name.
        Assert.Equal(Raylib_cs.KeyboardKey.A, RaylibInput.DeviceKeysOf(Key.A).Single());
        Assert.Equal(Raylib_cs.KeyboardKey.Kp7, RaylibInput.DeviceKeysOf(Key.Keypad7).Single());
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibInput.DeviceKeysOf(Key.D9).Single());
        Assert.Equal(Raylib_cs.KeyboardKey.F12, RaylibInput.DeviceKeysOf(Key.F12).Single());
    }
}
