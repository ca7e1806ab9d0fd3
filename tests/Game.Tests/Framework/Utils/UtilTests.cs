/*
 * Checks the small helpers the game leans on: display and hash text, generated ids, JSON copies,
 * dictionary filtering, transform shortcuts and number extensions. Most tests call a static helper
 * and compare its result with a value worked out beforehand. The id and delta tests draw from the
 * shared GameRandom stream, so they set its seed first to get the same run each time. The fixture
 * supplies a data folder for files and a headless platform whose device id can be set.
 */
using System.Numerics;
using Quillmark;
using Quillmark.Utils;
using Vorn.Engine;

namespace Vorn.Game.Tests.Framework.Utils;

public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// The characters a generated string may hold. They are upper case only, which lets the uuid
    /// test tell random characters from the lower-case letters of its device id.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The form changes at 3600 and 86400 seconds. Below an hour it is mm:ss, below a day h:mm:ss
    /// with the hour not padded, and from a day on only days and hours: 200000 = 2 × 86400 + 27200,
    /// and 27200 / 3600 gives 7 whole hours.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1d 0h")]
    [InlineData(90001, "1d 1h")]
    [InlineData(200000, "2d 7h")]
    public void Durations_are_written_for_display(int seconds, string expected)
        => Assert.Equal(expected, DisplayUtil.GetSecondsToSting(seconds));

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("金币", "7402599bc6350c095fb3ca545d950480")]
    public void Md5_of_text_is_lower_case_hex_of_its_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, ZelUtils.GetMD5Hash(text));
        string file = Path.Combine(_game.DataFolder, "md5.txt");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds exactly the bytes
        // of the text and both hashes must agree.
        File.WriteAllText(file, text);
        Assert.Equal(expected, ZelUtils.GetMD5HashFromFile(file));
    }

    [Fact]
    public void Md5_of_an_unreadable_file_or_null_text_is_empty()
    {
        // A failure is reported as an empty string and not as an exception. A real hash has 32
        // characters, so the two cannot be confused.
        Assert.Equal("", ZelUtils.GetMD5HashFromFile(Path.Combine(_game.DataFolder, "missing.bin")));
        Assert.Equal("", ZelUtils.GetMD5HashFromFile(""));
        Assert.Equal("", ZelUtils.GetMD5Hash(null!));
    }

    [Theory]
    [InlineData(24, 24)]
    [InlineData(3, 6)]
    [InlineData(0, 1)]
    public void Random_strings_take_their_length_from_min_up_to_but_not_including_max(int min, int max)
    {
        GameRandom.SetSeed(3);
        var lengths = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            string s = Util.GenRandomStr(min, max);
            lengths.Add(s.Length);
            Assert.All(s, c => Assert.Contains(c, Alphabet));
        }

        // Equal bounds give that one length; otherwise max is left out, so 3 and 6 give lengths 3,
        // 4 and 5. All of them must turn up within the 300 draws.
        var expected = min == max ? [min] : Enumerable.Range(min, max - min);
        Assert.Equal(expected, lengths.Order());
    }

    [Fact]
    public void Generated_ids_are_lower_case_and_repeat_for_a_seed()
    {
        GameRandom.SetSeed(8);
        string id = Util.GenUniqueId();
        GameRandom.SetSeed(8);
        Assert.Equal(id, Util.GenUniqueId());
        Assert.Equal(24, id.Length);
        Assert.Equal(id.ToLowerInvariant(), id);
    }

    [Fact]
    public void Unique_id_is_the_device_id_unless_the_device_reports_the_empty_one()
    {
        var platform = (Vorn.Engine.Backend.Headless.HeadlessPlatformServices)_game.Backend.Platform;
        platform.DeviceId = "device-abc";
        Assert.Equal("device-abc", Util.GetUniqueId());

        platform.DeviceId = "00000000-0000-0000-0000-000000000000";
        string generated = Util.GetUniqueId();
        Assert.Equal(24, generated.Length);
        // Both device ids in this test contain dashes, so a result without any shows that the text
        // was generated.
        Assert.DoesNotContain('-', generated);
    }

    [Fact]
    public void Uuid_mixes_device_characters_and_random_ones_position_by_position()
    {
        var platform = (Vorn.Engine.Backend.Headless.HeadlessPlatformServices)_game.Backend.Platform;
        // The id has more than 24 characters, one for each place compared below, and its dashes
        // fall on places 8, 13, 18 and 23.
        platform.DeviceId = "abcdefgh-ijkl-mnop-qrst-uvwxyz";
        GameRandom.SetSeed(21);
        bool fromDevice = false;
        bool fromRandom = false;
        for (int n = 0; n < 20; n++)
        {
            string uuid = Util.GenUUID();
            Assert.Equal(24, uuid.Length);
            for (int i = 0; i < 24; i++)
            {
                char device = platform.DeviceId[i];
                // A place holds either the device's character or a random one. A dash must always
                // be replaced: if one came through, this condition would send it to the alphabet
                // check, which fails on it.
                if (uuid[i] == device && device != '-')
                {
                    fromDevice = true;
                }
                else
                {
                    Assert.Contains(uuid[i], Alphabet);
                    fromRandom = true;
                }
            }
        }

        Assert.True(fromDevice && fromRandom);
    }

    /// <summary>
    /// Has public fields as well as a property, so the copy only succeeds if the JSON conversion
    /// covers both kinds of member.
    /// </summary>
    private sealed class Record
    {
        public int Id;
        public List<int> Items = new();
        public string Name { get; set; } = "";
    }

    [Fact]
    public void Json_copy_is_deep_and_compact()
    {
        var original = new Record { Id = 4, Items = [1, 2], Name = "x" };
        var copy = Util.ConvertObj<Record>(original)!;
        copy.Items.Add(3);

        Assert.Equal([1, 2], original.Items);
        Assert.Equal((4, "x"), (copy.Id, copy.Name));
        Assert.DoesNotContain(" ", Util.ToJsonStr(original));
        Assert.Contains("\"Items\":[1,2]", Util.ToJsonStr(original));
        // An object cannot be read as a list, and ConvertObj answers that with null instead of
        // throwing.
        Assert.Null(Util.ConvertObj<List<int>>(original));
    }

    [Fact]
    public void Null_and_empty_dates_are_filtered_out_keeping_order()
    {
        // "b" stands before "a", so a filter that sorted its keys would be noticed.
        // DateTime.MinValue counts as no date and goes the way of null.
        var source = new Dictionary<string, object?>
        {
            ["b"] = 2,
            ["gone"] = null,
            ["when"] = DateTime.MinValue,
            ["a"] = "text",
            ["date"] = new DateTime(2024, 1, 1),
        };

        var filtered = Util.FilterOutNullValue(source);

        Assert.Equal(["b", "a", "date"], filtered.Keys);
    }

    [Fact]
    public void Transform_shortcuts_work_in_world_and_local_space()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 20f, 5f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1f, 1f, 1f);

        // Sets x and y in world space and keeps the world z of 5 + 1 = 6. Seen from the parent at
        // (10, 20, 5), that is (3 - 10, 4 - 20, 1).
        child.Transform.SetPosition2D(new Vector2(3f, 4f));
        Assert.Equal(new Vector3(3f, 4f, 6f), child.Transform.Position);
        Assert.Equal(new Vector3(-7f, -16f, 1f), child.Transform.LocalPosition);

        // SetX works in world space, so local x becomes 0 - 10 = -10, while SetLocalY sets local y
        // to 2 directly. The move then adds 1 to each axis: (-9, 3, 2).
        child.Transform.SetX(0f);
        child.Transform.SetLocalY(2f);
        child.Transform.MoveLocalXYZ(1f, 1f, 1f);
        Assert.Equal(new Vector3(-9f, 3f, 2f), child.Transform.LocalPosition);

        child.Transform.SetLocalScaleX(2f);
        child.Transform.SetLocalScaleY(0.5f);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f)]    // straight up: no turn
    [InlineData(5f, 0f, 0f, -90f)]  // to the right
    [InlineData(-5f, 0f, 10f, 100f)] // to the left, plus an extra angle
    public void LookAt2D_turns_the_up_axis_towards_the_target(float x, float y, float angle, float expected)
    {
        var go = new GameObject("Looker");
        // Angles are in degrees and grow counter-clockwise from straight up, so a target to the
        // left is +90, and the extra 10 makes 100.
        go.Transform.LookAt2D(new Vector2(x, y), angle);
        Assert.Equal(expected, go.Transform.Rotation, 3);
    }

    [Fact]
    public void Times_and_deltas_behave_at_their_bounds()
    {
        int calls = 0;
        3.Times(() => calls++);
        0.Times(() => calls++);
        (-2).Times(() => calls++);
        Assert.Equal(3, calls);

        GameRandom.SetSeed(2);
        for (int i = 0; i < 500; i++)
        {
            // Delta takes an absolute spread, 10 ± 2, and DeltaPercent a share of the value, 10 ±
            // 10 × 0.1.
            Assert.InRange(10f.Delta(2f), 8f, 12f);
            Assert.InRange(10f.DeltaPercent(0.1f), 9f, 11f);
        }

        Assert.Equal(4f, 4f.Delta(0f));
    }

    [Fact]
    public void Serializable_vector_carries_an_engine_vector()
    {
        var v = new SerializableVector2(new Vector2(1.5f, -2f));
        Assert.Equal((1.5f, -2f), (v.x, v.y));
        Assert.Equal(new Vector2(1.5f, -2f), v.ToVector2());
    }
}
