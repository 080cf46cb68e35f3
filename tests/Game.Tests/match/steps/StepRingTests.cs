/*
 * Checks the step rings of IdleData and RecoilData: twenty slots in two halves of ten, with index
 * marking the slot being played. Later steps go into the half that index is not in, while a
 * handshake fills the ring from slot 0. The tests also cover the serialised form, stepping round,
 * the offset at a given time and the generation of new steps. IdleHolder and RecoilHolder derive
 * their values from the step number, so a slot's content tells which step landed there.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.DataTransfer;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Steps;

public sealed class StepRingTests
{
    /// <summary>
    /// Step i starts at angle i + salt. A non-zero salt keeps step 0 distinct from an untouched
    /// slot, whose start angle is 0.
    /// </summary>
    private static FB.IdleDataHolder IdleHolder(int count, float salt = 0)
    {
        var builder = new FlatBufferBuilder(256);
        var steps = new Offset<FB.IdleData>[count];
        for (int i = 0; i < count; i++)
            steps[i] = FB.IdleData.CreateIdleData(builder, i + salt, i + salt + 1, 2 + i, 3 + i, 0.5f);
        builder.Finish(FB.IdleDataHolder.CreateIdleDataHolder(builder, FB.IdleDataHolder.CreateDataVector(builder, steps)).Value);
        return FB.IdleDataHolder.GetRootAsIdleDataHolder(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>
    /// No salt is needed here: the z of 1 tells step 0, (0, 0, 1), from an untouched slot's zero
    /// vector.
    /// </summary>
    private static FB.RecoilDataHolder RecoilHolder(int count)
    {
        var builder = new FlatBufferBuilder(256);
        var steps = new Offset<FB.RecoilData>[count];
        for (int i = 0; i < count; i++)
            steps[i] = FB.RecoilData.CreateRecoilData(builder, FB.Utils.ToFloatArray(builder, new Vector3(i, -i, 1)), 4f);
        builder.Finish(FB.RecoilDataHolder.CreateRecoilDataHolder(builder, FB.RecoilDataHolder.CreateDataVector(builder, steps)).Value);
        return FB.RecoilDataHolder.GetRootAsRecoilDataHolder(new ByteBuffer(builder.SizedByteArray()));
    }

    [Theory]
    [InlineData(true, 12, 20, 0)] // a handshake ring starts at slot 0 whatever the index
    [InlineData(false, 3, 10, 10)] // later steps fill the half not being played
    [InlineData(false, 12, 10, 0)]
    [InlineData(false, 10, 10, 0)]
    public void ReceivedStepsGoToTheHalfNotBeingPlayed(bool handshake, int index, int count, int first)
    {
        var idle = ConfigAsset.Create<IdleData>();
        var recoil = ConfigAsset.Create<RecoilData>();
        idle.index = recoil.index = index;

        idle.Deserialize(IdleHolder(count, salt: 100), handshake);
        recoil.Deserialize(RecoilHolder(count), handshake);

        for (int slot = 0; slot < IdleData.m_TotalSize; slot++)
        {
            // With first = 10 and slot 12 the step is number 2: start angle 102 and target (2, -2,
            // 1). Slots outside the range must still hold zeros.
            bool filled = slot >= first && slot < first + count;
            Assert.Equal(filled ? 100 + slot - first : 0f, idle.GetStep(slot).startAngle);
            Assert.Equal(filled ? new Vector3(slot - first, first - slot, 1) : Vector3.Zero, recoil.GetStep(slot).target);
        }
        Assert.Equal(index, idle.index);
    }

    [Fact]
    public void MoreStepsThanFitStoreNoneBeyondTheLastSlotAndFailAsADamagedMessage()
    {
        var idle = ConfigAsset.Create<IdleData>();
        idle.index = 3;
        Assert.Throws<ArgumentOutOfRangeException>(() => idle.Deserialize(IdleHolder(11, salt: 50), false));
        // Steps 0 to 9 went to slots 10 to 19 before the eleventh failed, and they stay stored;
        // slot 0 shows that the surplus did not wrap round into the half being played.
        Assert.Equal(50 + 9, idle.GetStep(19).startAngle);
        Assert.Equal(0f, idle.GetStep(0).startAngle);
    }

    [Fact]
    public void OffsetsRunFromTheStartToTheEndOfAStep()
    {
        var idle = new IdleData.SInterpolationData(0.5f, 1.5f, 2f, 4f, 0.5f);
        // Progress is time multiplied by the coefficient: at time 2 it is 2 * 0.5 = 1, the end
        // angle and radius. Later times, and NaN, also give the end, so a NaN time does not become
        // a NaN offset.
        Assert.Equal(new Vector3((float)(-2 * Math.Sin(0.5)), (float)(2 * Math.Cos(0.5)), 0), IdleData.CalculateOffset(idle, 0f));
        Assert.Equal(new Vector3((float)(-4 * Math.Sin(1.5)), (float)(4 * Math.Cos(1.5)), 0), IdleData.CalculateOffset(idle, 2f));
        Assert.Equal(IdleData.CalculateOffset(idle, 2f), IdleData.CalculateOffset(idle, 9f));
        Assert.Equal(IdleData.CalculateOffset(idle, 2f), IdleData.CalculateOffset(idle, float.NaN));

        // Recoil runs from the full target down to zero: 0.125 * 4 = 0.5 leaves half of it, and
        // 0.25 * 4 = 1 leaves nothing.
        var recoil = new RecoilData.SData(new Vector3(-1, 2, 0), 4f);
        Assert.Equal(new Vector3(-1, 2, 0), RecoilData.CalculateOffset(recoil, 0f));
        Assert.Equal(new Vector3(-0.5f, 1, 0), RecoilData.CalculateOffset(recoil, 0.125f));
        Assert.Equal(Vector3.Zero, RecoilData.CalculateOffset(recoil, 0.25f));
    }

    [Theory]
    [InlineData(true, 0, 20)]
    [InlineData(false, 2, 10)]
    public void TheServerFormReadsBackIntoAnotherRing(bool handshake, int index, int count)
    {
        var source = ConfigAsset.Create<IdleData>();
        source.Deserialize(IdleHolder(20, salt: 7), true);
        // The handshake call filled all twenty slots; index now decides which half a later message
        // carries. At 2 that is slots 10 to 19.
        source.index = index;
        var builder = new FlatBufferBuilder(512);
        builder.Finish(source.Serialize(builder, handshake).Value);
        var holder = FB.IdleDataHolder.GetRootAsIdleDataHolder(new ByteBuffer(builder.SizedByteArray()));
        Assert.Equal(count, holder.DataLength);

        var target = ConfigAsset.Create<IdleData>();
        // The reader picks the half from its own index, so both rings must agree on it for the
        // slots to match.
        target.index = index;
        target.Deserialize(holder, handshake);
        int first = handshake ? 0 : 10;
        for (int slot = first; slot < first + count; slot++)
            Assert.Equal(source.GetStep(slot), target.GetStep(slot));
    }

    [Fact]
    public void RingsStepRoundAndSwitchHalves()
    {
        var idle = ConfigAsset.Create<IdleData>();
        idle.index = 19;
        idle.SwitchToNextStep();
        Assert.Equal(0, idle.index);
        idle.SwitchToNextHalf();
        Assert.Equal(10, idle.index);
        idle.SwitchToNextHalf();
        Assert.Equal(0, idle.index);
    }

    [Fact]
    public void GeneratedStepsFollowTheWeaponConfiguration()
    {
        var recoilConfig = ConfigAsset.Create<RecoilConfig>();
        recoilConfig.m_VerticalOffsetRange = new Vector2(2, 2);
        recoilConfig.m_HorizontalOffsetRange = new Vector2(-1, -1);
        recoilConfig.m_Duration = 0.25f;
        recoilConfig.m_RecoilOffsetModifier = new ModifyableFloat(3);
        // Both ends of each range are equal, so the random seed has no effect: vertical 2 becomes
        // x = -2 * 3, horizontal -1 becomes y = -1 * 3, and the coefficient is 1 / 0.25.
        RecoilData.SData kick = RecoilData.GenerateNewTarget(recoilConfig, new Random(1));
        Assert.Equal(new Vector3(-6, -3, 0), kick.target);
        Assert.Equal(4f, kick.progressCoeficent);

        var idleConfig = ConfigAsset.Create<IdleConfig>();
        idleConfig.m_MinRecalcAngle = idleConfig.m_MaxRecalcAngle = 90;
        idleConfig.m_MinDeviation = idleConfig.m_MaxDeviation = 10; // raised past the maximum radius
        idleConfig.m_MinRadius = 1;
        idleConfig.m_MaxRadius = 5;
        idleConfig.m_MinSecondsToCircle = 2;
        idleConfig.m_MaxSecondsToCircle = 6;
        idleConfig.m_SpeedModifier = 1;
        idleConfig.m_OffsetModifier = new ModifyableFloat(1);
        var previous = new IdleData.SInterpolationData(7f, 7.5f, 1f, 2f, 1f);
        // The new step continues from the end of the old one: start angle 7.5 less one full turn,
        // about 1.217, and start radius 2. The target radius is held to the maximum of 5, and a
        // quarter turn at 6 seconds per circle takes 1.5 seconds, giving a coefficient of about
        // 0.667.
        IdleData.SInterpolationData next = IdleData.GenerateNewTarget(previous, idleConfig, new Random(1));
        Assert.Equal(7.5f - 2 * MathF.PI, next.startAngle, 5);
        Assert.Equal(next.startAngle + MathF.PI / 2, next.targetAngle, 5);
        Assert.Equal(2f, next.startRadius);
        Assert.Equal(5f, next.targetRadius);
        Assert.Equal(1f / ((MathF.PI / 2) * 6f / (2 * MathF.PI)), next.progressCoeficent, 4);
        Assert.Equal(0f, next.time);
    }
}
