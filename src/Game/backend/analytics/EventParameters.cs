/*
 * Holds the fields of one event and notifies listeners through the inherited Raise. SetParameters
 * fills everything and raises at once; the single setters only store, so their caller must call
 * Raise afterwards. Fields keep their values between raises, and whatever is not set again goes
 * out with the next event.
 */
using System.Globalization;
using SOEvents;

namespace Fennick.Backend;

/// <summary>The variable fields of an analytics event, filled by game code; a raise sends them (see <see cref="ParameteredVarnexEvent"/>).</summary>
public class EventParameters : SOEvent
{
    public string m_Class = "";
    public string m_Object = "";
    public string m_Action = "";
    public string m_Modifier = "";
    public int m_Value;

    /// <summary>Fills all five fields and raises.</summary>
    public void SetParameters(string eventObject, string action, int value, string modifier, string sClass)
    {
        m_Object = eventObject;
        m_Action = action;
        m_Value = value;
        m_Modifier = modifier;
        m_Class = sClass;
        Raise();
    }

    public void SetObject(string eventObject) => m_Object = eventObject;

    /// <summary>
    /// Invariant formatting keeps the sent text the same whatever the device's language.
    /// </summary>
    public void SetObject(int eventObject) => m_Object = eventObject.ToString(CultureInfo.InvariantCulture);

    public void SetAction(string action) => m_Action = action;

    public void SetValue(int value) => m_Value = value;

    /// <summary>
    /// Copies the number held now; later changes of the IntEvent do not follow.
    /// </summary>
    public void SetValueSO(IntEvent value) => m_Value = value.value;

    public void SetModifier(string modifier) => m_Modifier = modifier;

    public void SetModifier(int modifier) => m_Modifier = modifier.ToString(CultureInfo.InvariantCulture);

    public void SetClass(string sClass) => m_Class = sClass;
}
