using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine;

namespace Engine.Tests.Particles;

public class ParticleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.1f);

    public void Dispose() => m_Host.Reset();

    private static ParticleSystem System(string name = "fx", Transform? parent = null, bool loop = false)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent is not null)
        {
            obj.transform.SetParent(parent, false);
        }
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = 1f;
        ps.startLifetime = 0.5f;
        ps.rateOverTime = 10f;
        ps.randomSeed = 7;
        obj.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStoppedCallbackRunsOnceAfterTheLastParticleDies(bool stopByHand)
    {
        var ps = System(loop: stopByHand);
        var calls = new List<int>();
        ps.stopped += s => calls.Add(s.particleCount);
        ps.Play();
        m_Host.StepFrames(6);
        Assert.True(ps.particleCount > 0);
        if (stopByHand)
        {
            ps.Stop();
            Assert.False(ps.isPlaying);
            Assert.True(ps.IsAlive());
        }

        var countBefore = 0;
        for (var frame = 0; frame < 40 && calls.Count == 0; frame++)
        {
            countBefore = ps.particleCount;
            m_Host.Step();
        }
        Assert.Equal(new[] { 0 }, calls);
        Assert.True(countBefore > 0);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        m_Host.StepFrames(10);
        Assert.Single(calls);
    }

    [Fact]
    public void ANonLoopingSystemPlaysOnUntilItsParticlesDie()
    {
        var ps = System();
        ps.Play();
        m_Host.StepFrames(11);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        m_Host.StepFrames(6);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void AChildSystemPlaysAndStopsWithItsParent()
    {
        var parent = System("parent", loop: true);
        var child = System("child", parent.transform, loop: true);
        var stopped = new List<string>();
        parent.stopped += s => stopped.Add(s.name);
        child.stopped += s => stopped.Add(s.name);

        parent.Play();
        Assert.True(child.isPlaying);
        m_Host.StepFrames(3);
        parent.Stop();
        Assert.False(child.isPlaying);
        Assert.False(child.isEmitting);
        m_Host.StepFrames(10);
        Assert.Equal(new[] { "parent", "child" }, stopped);

        parent.Play();
        m_Host.StepFrames(3);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);
        Assert.Equal(4, stopped.Count);

        child.Play();
        parent.Stop(withChildren: false);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void EmissionFollowsRateBurstLimitAndSeed()
    {
        var a = System("a", loop: true);
        var b = System("b", loop: true);
        a.startLifetime = b.startLifetime = 10f;
        a.burstCount = b.burstCount = 5;
        a.shapeAngle = b.shapeAngle = 180f;
        a.randomRotation = b.randomRotation = true;
        a.Play();
        b.Play();
        m_Host.StepFrames(10);

        // a burst at each cycle start (two so far) and ten a second
        Assert.Equal(20, a.particleCount);
        Assert.Equal(a.particles.ToArray().Select(p => (p.velocity, p.rotation)), b.particles.ToArray().Select(p => (p.velocity, p.rotation)));
        Assert.All(a.particles.ToArray(), p => Assert.Equal(5f, p.velocity.Length(), 3));

        a.maxParticles = 25;
        m_Host.StepFrames(20);
        Assert.Equal(25, a.particleCount);
    }

    [Fact]
    public void ColourFollowsTheGradientOverLife()
    {
        var ps = System(loop: true);
        ps.startLifetime = 1f;
        ps.startColor = Color.Red;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime = fade;
        ps.rateOverTime = 0f;
        ps.burstCount = 1;
        ps.Play();
        m_Host.StepFrames(5);
        var p = Assert.Single(ps.particles.ToArray());
        Assert.Equal(0.5f, p.normalizedAge, 3);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.color);
    }

    [Fact]
    public void TheUIVariantDrawsItsSystemsInCanvasSpaceAtItsOwnScale()
    {
        var root = new SceneObject("ui");
        root.transform.localPosition = new Vector3(100f, 50f, 0f);
        var ui = root.AddComponent<UIParticleSystem>();
        ui.scale = 2f;
        var ps = System("sparks", root.transform, loop: true);
        ps.rateOverTime = 0f;
        ps.burstCount = 1;
        ps.shapeAngle = 0f;
        ps.startSpeed = 10f;
        ps.startSize = 4f;
        ps.Play();
        m_Host.Step();

        Assert.True(UIParticleSystem.DrawsInCanvas(ps));
        var quads = new List<SpriteQuad>();
        ui.CollectQuads(quads);
        var q = Assert.Single(quads);
        // one unit up (10 per second for 0.1 s), twice as far from the origin, twice as large
        var centre = (q.a + q.c) / 2f;
        Assert.Equal(100f, centre.X, 3);
        Assert.Equal(52f, centre.Y, 3);
        Assert.Equal(8f, q.b.X - q.a.X, 3);
        Assert.False(UIParticleSystem.DrawsInCanvas(System("world")));
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingClearsSilently()
    {
        var obj = new SceneObject("auto");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        var stops = 0;
        ps.stopped += _ => stops++;
        obj.SetActive(true);
        Assert.True(ps.isPlaying);
        m_Host.StepFrames(3);
        obj.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, stops);
    }

    /// <summary>A 10 × 10 texture opaque only in its 3 × 3 corner at the right of the bottom rows.</summary>
    private static Texture2D Corner()
    {
        var texture = new Texture2D(10, 10);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 7; x < 10; x++)
            {
                texture.SetPixel(x, y, new Color32(255, 255, 255, 255));
            }
        }
        return texture;
    }

    [Fact]
    public void AShapeTextureStartsParticlesOnItsOpaquePixelsOnly()
    {
        var ps = System();
        ps.rateOverTime = 0f;
        ps.burstCount = 200;
        ps.maxParticles = 200;
        ps.startSpeed = 0f;
        ps.shapeTexture = Sprite.Create(Corner(), pixelsPerUnit: 1f);
        ps.Play();
        m_Host.StepFrames(1);

        Assert.True(ps.particleCount > 150, $"{ps.particleCount} particles");
        // about the centre (5, 5): the corner spans x 2..5 and y -5..-2; a miss after every try starts at the centre
        var placed = ps.particles.ToArray().Where(p => p.position != Vector3.Zero).ToArray();
        Assert.True(placed.Length > 100);
        Assert.All(placed, p => Assert.True(p.position.X >= 2f && p.position.X < 5f && p.position.Y >= -5f && p.position.Y < -2f, p.position.ToString()));
    }

    [Fact]
    public void AnImageFilesPixelsAreDecodedBottomRowFirstForTheShape()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-shape-{Guid.NewGuid():N}.png");
        try
        {
            // 2 × 2 RGBA: a red top row, then a bottom row of red and green written with the "up" filter as differences to it
            WritePng(path, 2, 2, new byte[] { 0, 255, 0, 0, 255, 255, 0, 0, 255, 2, 0, 0, 0, 0, 1, 255, 0, 0 });
            var texture = Texture2D.Load(path)!;

            var pixels = texture.ReadPixels().ToArray();

            Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255) }, pixels);
            Assert.False(texture.hasPixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AnImageThatCannotBeDecodedLeavesTheShapeAtTheOrigin()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-shape-{Guid.NewGuid():N}.png");
        try
        {
            WritePng(path, 2, 2, new byte[] { 9, 1, 2, 3, 4, 5, 6, 7, 8, 9, 1, 2, 3, 4, 5, 6, 7, 8 });
            var ps = System();
            ps.burstCount = 5;
            ps.startSpeed = 0f;
            ps.shapeTexture = Sprite.Create(Texture2D.Load(path)!);
            ps.Play();
            m_Host.StepFrames(1);

            Assert.All(ps.particles.ToArray(), p => Assert.Equal(Vector3.Zero, p.position));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    private static void WritePng(string path, int width, int height, byte[] rows)
    {
        static byte[] Chunk(string kind, byte[] data)
        {
            var body = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
            var length = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
            return length.Concat(body).Concat(crc).ToArray();
        }
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = 6;
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true))
        {
            z.Write(rows);
        }
        File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }
            .Concat(Chunk("IHDR", header)).Concat(Chunk("IDAT", packed.ToArray())).Concat(Chunk("IEND", Array.Empty<byte>())).ToArray());
    }
}
