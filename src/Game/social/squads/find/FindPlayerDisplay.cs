/*
 * Looks up a player by the number typed into the field and shows him in one fixed row. FindPlayer
 * sends the request and raises the waiting flag; the answer or the failure lowers it and sets the
 * has-results flag.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>One search result by friendly id in a single row view, with waiting and has-result flags.</summary>
public class FindPlayerDisplay : SceneComponent
{
    public FindPlayerRow? m_ResultDisplay;
    public InputField? m_InputField;
    public BoolEvent? m_WaitingForResponse;
    public BoolEvent? m_HasResults;

    protected override void Awake()
    {
        if (m_InputField != null)
            m_InputField.contentType = InputField.ContentType.IntegerNumber;
    }

    public void FindPlayer()
    {
        // Text that is not a whole number, such as an empty field or "12a", sends nothing and
        // leaves both flags alone.
        if (m_InputField == null
            || !long.TryParse(m_InputField.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id))
            return;
        VarnexFindPlayer.Send(id, OnFindPlayerResponse, OnFail);
        if (m_WaitingForResponse != null)
            m_WaitingForResponse.value = true;
    }

    public void OnFindPlayerResponse(TinyPlayer? player)
    {
        // An answer without a player id counts as no result; the row then keeps its earlier data
        // and the flag reports the miss.
        bool found = !string.IsNullOrEmpty(player?.pid);
        if (found)
            m_ResultDisplay?.SetData(new FindPlayerRowData(0, player!));
        if (m_WaitingForResponse != null)
            m_WaitingForResponse.value = false;
        if (m_HasResults != null)
            m_HasResults.value = found;
    }

    public void OnFail()
    {
        if (m_WaitingForResponse != null)
            m_WaitingForResponse.value = false;
        if (m_HasResults != null)
            m_HasResults.value = false;
    }
}
