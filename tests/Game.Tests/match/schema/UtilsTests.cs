/*
 * Checks the Utils helpers and the FlatBuffers behaviour they rest on: defaults left out of a
 * message, vectors written as float arrays and read back, a builder flushed and reused, and the
 * aid kit action range. The tests build a message in memory, take its finished bytes and read them
 * through the generated accessors. Array and EmptyTable supply FloatArray inputs of a chosen
 * shape, while FreshPing and PingMessage give the reference bytes for the flush test. Builders are
 * local, so the tests share no state.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Google.FlatBuffers;
using Fennick.TestFixtures.Match.Schema;

namespace Game.Tests.Match.Schema;

public class UtilsTests
{
    [Fact]
    public void InputDataWithNoActionAndZeroTimeCarriesNeitherField()
    {
        byte[] Build(Action<FlatBufferBuilder> fields)
        {
            var builder = new FlatBufferBuilder(1024);
            InputData.StartInputData(builder);
            fields(builder);
            return Utils.FlushBuilder(InputData.EndInputData(builder), builder);
        }

        byte[] empty = Build(_ => { });
        byte[] defaults = Build(b =>
        {
            InputData.AddAction(b, ActionType.None);
            InputData.AddTimestamp(b, 0.0);
        });
        // A non-default value does take space, which shows that the equality below comes from
        // skipped defaults and not from AddAction writing nothing at all.
        byte[] shot = Build(b => InputData.AddAction(b, ActionType.Shoot));

        Assert.Equal(empty, defaults);
        Assert.True(shot.Length > defaults.Length);
        Assert.Empty(SchemaContractTests.VTable(defaults).Slots);
        // Reading an absent scalar field yields its schema default, so the reader sees None and
        // 0.0 although neither was stored.
        var input = InputData.GetRootAsInputData(new ByteBuffer(defaults));
        Assert.Equal((ActionType.None, 0.0), (input.Action, input.Timestamp));
    }

    [Fact]
    public void VectorsTravelInComponentOrder()
    {
        var builder = new FlatBufferBuilder(1024);
        // The float arrays are finished before StartPlayerSpawn because FlatBuffers cannot build
        // another object while a table is open.
        var pair = Utils.ToFloatArray(builder, new Vector2(1, 2));
        var point = Utils.ToFloatArray(builder, new Vector3(3, 4, 5));
        var four = Utils.ToFloatArray(builder, new Vector4(6, 7, 8, 9));
        var rotation = Utils.ToFloatArray(builder, new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        PlayerSpawn.StartPlayerSpawn(builder);
        PlayerSpawn.AddPosition(builder, pair);
        PlayerSpawn.AddArmOffset(builder, point);
        PlayerSpawn.AddRotation(builder, four);
        PlayerSpawn.AddCharacterColor(builder, rotation);
        var spawn = PlayerSpawn.GetRootAsPlayerSpawn(new ByteBuffer(Utils.FlushBuilder(PlayerSpawn.EndPlayerSpawn(builder), builder)));

        // The raw arrays are checked as well as the round trip: if writer and reader swapped the
        // same two components, the conversions below would still agree.
        Assert.Equal([1f, 2f], spawn.Position!.Value.GetDataArray());
        Assert.Equal([3f, 4f, 5f], spawn.ArmOffset!.Value.GetDataArray());
        Assert.Equal([6f, 7f, 8f, 9f], spawn.Rotation!.Value.GetDataArray());
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.9f], spawn.CharacterColor!.Value.GetDataArray());
        Assert.Equal(new Vector2(1, 2), Utils.ToVector2(spawn.Position));
        Assert.Equal(new Vector3(3, 4, 5), Utils.ToVector3(spawn.ArmOffset));
        Assert.Equal(new Vector4(6, 7, 8, 9), Utils.ToVector4(spawn.Rotation));
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), Utils.ToQuaternion(spawn.CharacterColor));
    }

    [Fact]
    public void ReadingFewerElementsIgnoresTheRest()
    {
        FloatArray four = Array(1, 2, 3, 4);

        Assert.Equal(new Vector3(1, 2, 3), Utils.ToVector3(four));
        Assert.Equal(new Vector2(1, 2), Utils.ToVector2(four));
    }

    /// <summary>
    /// Rows with a positive count sit one element below what the converter needs, such as 3 for
    /// ToVector4; 0 is a vector that is present but empty.
    /// </summary>
    [Theory]
    [InlineData("ToVector2", 1)]
    [InlineData("ToVector3", 2)]
    [InlineData("ToVector4", 3)]
    [InlineData("ToQuaternion", 3)]
    [InlineData("ToVector2", 0)]
    [InlineData("ToVector3", -1)] // no Data vector
    [InlineData("ToVector3", -2)] // no FloatArray
    public void ShortOrMissingArraysFailWithTheOutOfRangeError(string method, int elements)
    {
        // The short array is followed by other floats in the buffer, which must not be read as its own.
        FloatArray? array = elements switch
        {
            -2 => null,
            -1 => EmptyTable(),
            _ => Array([.. Enumerable.Range(1, elements).Select(i => (float)i)]),
        };
        // The last arm takes any other name, so a row for a new converter needs its own arm;
        // otherwise ToQuaternion runs and the name check at the end fails.
        Func<FloatArray?, object> convert = method switch
        {
            "ToVector2" => a => Utils.ToVector2(a),
            "ToVector3" => a => Utils.ToVector3(a),
            "ToVector4" => a => Utils.ToVector4(a),
            _ => a => Utils.ToQuaternion(a),
        };

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => convert(array));
        Assert.Contains($"Utils::{method}", error.Message);
    }

    [Fact]
    public void FlushBuilderReturnsExactlyTheFinishedBytesAndLeavesNothingBehind()
    {
        // One builder serves both messages; the 300 letters of the first make leftover bytes in
        // the second easy to spot.
        var builder = new FlatBufferBuilder(1024);
        var profile = builder.CreateString(new string('A', 300));
        var handshake = ClientHandshake.CreateClientHandshake(builder, profile_idOffset: profile, swipe_sensitivity: 2f);
        ClientData.StartClientData(builder);
        ClientData.AddHandshake(builder, handshake);
        var first = Utils.FlushBuilder(ClientData.EndClientData(builder), builder);

        var second = Utils.FlushBuilder(PingMessage(builder, 12.5), builder);

        // Byte for byte what a fresh builder finishes: no identifier, no size prefix, no spare capacity.
        Assert.Equal(FreshPing(12.5), second);
        Assert.True(second.Length < 64);
        Assert.DoesNotContain((byte)'A', second);
        // The first array is read only after the builder has been reused, so it must be a copy
        // that the second message did not overwrite.
        Assert.Equal(new string('A', 300), ClientData.GetRootAsClientData(new ByteBuffer(first)).Handshake!.Value.ProfileId);
        Assert.Equal(12.5, ClientData.GetRootAsClientData(new ByteBuffer(second)).Ping!.Value.Timestamp);
        Assert.Equal(0, builder.Offset);
    }

    /// <summary>
    /// The index is the action minus 14, kept in a signed byte: -128 - 14 = -142, which wraps to
    /// 114. It is not limited to the five slots, so 19 gives 5, and IsActionAidKit has to tell
    /// whether the action lies in 14 to 18.
    /// </summary>
    [Theory]
    [InlineData(-128, false, 114)] // wraps as a signed byte
    [InlineData(-1, false, -15)]
    [InlineData(0, false, -14)]
    [InlineData(13, false, -1)]
    [InlineData(14, true, 0)]
    [InlineData(16, true, 2)]
    [InlineData(18, true, 4)]
    [InlineData(19, false, 5)]
    [InlineData(127, false, 113)]
    public void AidKitActionsAreTheFiveSlots(int action, bool isAidKit, int index)
    {
        Assert.Equal(isAidKit, Utils.IsActionAidKit((ActionType)action));
        Assert.Equal(index, Utils.AidKitTypeToIndex((ActionType)action));
    }

    private static byte[] FreshPing(double timestamp)
    {
        var builder = new FlatBufferBuilder(1);
        builder.Finish(PingMessage(builder, timestamp).Value);
        return builder.SizedByteArray();
    }

    private static Offset<ClientData> PingMessage(FlatBufferBuilder builder, double timestamp)
    {
        var ping = Ping.CreatePing(builder, timestamp);
        ClientData.StartClientData(builder);
        ClientData.AddPing(builder, ping);
        return ClientData.EndClientData(builder);
    }

    private static FloatArray Array(params float[] values)
    {
        var builder = new FlatBufferBuilder(64);
        var data = FloatArray.CreateDataVector(builder, values);
        var array = FloatArray.CreateFloatArray(builder, data);
        // Neighbouring floats that an unchecked read would pick up.
        var neighbour = FloatArray.CreateFloatArray(builder, FloatArray.CreateDataVector(builder, [99f, 98f, 97f, 96f]));
        // Both arrays hang off one root so that they end up in the same finished buffer; the first
        // argument is the one read back as Max.
        builder.Finish(RotationLimits.CreateRotationLimits(builder, array, neighbour).Value);
        return RotationLimits.GetRootAsRotationLimits(new ByteBuffer(builder.SizedByteArray())).Max!.Value;
    }

    /// <summary>
    /// A FloatArray whose Data field was never added, so reading it gives null rather than a vector
    /// of length 0.
    /// </summary>
    private static FloatArray EmptyTable()
    {
        var builder = new FlatBufferBuilder(64);
        FloatArray.StartFloatArray(builder);
        builder.Finish(FloatArray.EndFloatArray(builder).Value);
        return FloatArray.GetRootAsFloatArray(new ByteBuffer(builder.SizedByteArray()));
    }
}
