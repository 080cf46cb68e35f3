/*
 * Builds the client's outgoing parts, input, shot data and the handshake, in the serializer's
 * shared FlatBuffers builder. The input and handshake methods leave their result as an offset in a
 * field, while SerializeShotData returns its offset for the input entry that refers to it. Since
 * the builder allows no nesting, strings, arrays and inner tables are finished before the table
 * that holds them is started.
 */
using System.Numerics;
using Engine;
using Google.FlatBuffers;
using static Fennick.GameRoom.Utils;
using FB = Fennick.FlatBuffers;

namespace Fennick;

public partial class ClientSerializer
{
    // Reused: the entries of one frame are built into it before the vector is made.
    private Offset<FB.InputData>[] m_InputOffsets = new Offset<FB.InputData>[16];

    /// <summary>The collected entries as the pending input vector; entries that say nothing are left out.</summary>
    public void SerializeInputData(List<ActionData> input)
    {
        if (input.Count == 0)
            return;
        // At least doubles, so slowly growing input does not allocate each time: from 16, 20
        // entries give 32 and 40 entries give 40.
        if (m_InputOffsets.Length < input.Count)
            m_InputOffsets = new Offset<FB.InputData>[Math.Max(input.Count, 2 * m_InputOffsets.Length)];
        int built = 0;
        foreach (ActionData entry in input)
        {
            // Nested objects first: a table cannot be started while another is open.
            Offset<FB.FloatArray>? swipe = Fennick.Utils.Math.Approximately(entry.swipe.LengthSquared(), 0f)
                ? null
                : FB.Utils.ToFloatArray(m_Builder, entry.swipe);
            Offset<FB.ShotData>? shot = entry.cameraDeviation != null ? SerializeShotData(entry.cameraDeviation) : null;
            // A zoom step of about -1 means no zoom in this entry; zero is a real value and is
            // sent.
            bool zoom = !Fennick.Utils.Math.Approximately(entry.zoomStep, -1f);
            if (swipe == null && entry.action == FB.ActionType.None && !zoom && shot == null)
                continue;

            FB.InputData.StartInputData(m_Builder);
            if (swipe is { } delta)
                FB.InputData.AddDeltaSwipe(m_Builder, delta);
            if (entry.action != FB.ActionType.None)
                FB.InputData.AddAction(m_Builder, entry.action);
            // The value is a struct, stored inline in the table, so it has to be created while the
            // table is open, unlike the swipe and shot above.
            if (zoom)
                FB.InputData.AddZoomStep(m_Builder, FB.Float.CreateFloat(m_Builder, entry.zoomStep));
            if (shot is { } shotData)
                FB.InputData.AddShotData(m_Builder, shotData);
            FB.InputData.AddTimestamp(m_Builder, entry.timestamp);
            m_InputOffsets[built++] = FB.InputData.EndInputData(m_Builder);
        }
        // With all entries skipped no vector is made, and m_InputDataOffset keeps the value it
        // had.
        if (built == 0)
            return;
        FB.ClientData.StartCollectedInputVector(m_Builder, built);
        // The builder writes from back to front, so adding the last entry first leaves the entries
        // in their collected order.
        for (int i = built - 1; i >= 0; i--)
            m_Builder.AddOffset(m_InputOffsets[i].Value);
        m_InputDataOffset = m_Builder.EndVector();
    }

    public Offset<FB.ShotData> SerializeShotData(CameraDeviation deviation)
    {
        FB.ShotData.StartShotData(m_Builder);
        // Each step is an inline struct and must be added right after it is created, before
        // anything else is written.
        FB.ShotData.AddIdleProgress(m_Builder, FB.ProgressableStep.CreateProgressableStep(m_Builder, deviation.idleProgress.m_StepIndex, deviation.idleProgress.m_StepTime));
        FB.ShotData.AddRecoilProgress(m_Builder, FB.ProgressableStep.CreateProgressableStep(m_Builder, deviation.recoilProgress.m_StepIndex, deviation.recoilProgress.m_StepTime));
        return FB.ShotData.EndShotData(m_Builder);
    }

    /// <summary>The handshake of this connection: ids, screen size in pixels and the aiming sensitivity.</summary>
    public void SerializeHandshake(string profileId, string playerSessionId)
    {
        // A null id is sent as an empty string, because CreateString needs a real one here and the
        // handshake refers to both.
        StringOffset profile = m_Builder.CreateString(profileId ?? string.Empty);
        StringOffset session = m_Builder.CreateString(playerSessionId ?? string.Empty);
        Offset<FB.FloatArray> screen = FB.Utils.ToFloatArray(m_Builder, new Vector2(Screen.width, Screen.height));
        m_HandshakeOffset = FB.ClientHandshake.CreateClientHandshake(m_Builder, screen, profile, session,
            m_RotationSensitivity != null ? m_RotationSensitivity.value : 0f);
    }
}
