/*
 * Formats the application version into the text once, in Awake; the default format shows it bare,
 * and without a Text nothing happens.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

public class GameVersionDisplay : SceneComponent
{
    [SerializeField] private string m_Format = "{0}";

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text != null)
            text.text = string.Format(CultureInfo.CurrentCulture, m_Format, Application.version);
    }
}
