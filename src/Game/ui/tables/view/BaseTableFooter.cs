using Engine;

namespace Fennick.Table;

/// <summary>One extra row under a list, such as the local player's own row.</summary>
public class BaseTableFooter<CarouselDataType, CarouselRowDataType, RowType> : SceneComponent
    where CarouselDataType : TableData<CarouselRowDataType>
    where CarouselRowDataType : RowData
    where RowType : Row<CarouselRowDataType>
{
    public RowType? m_FooterRow;
    public CarouselDataType? m_Data;

    // A none row hides the footer and keeps the row it showed.
    protected void AddPlayerFooter(CarouselRowDataType? data)
    {
        if (m_FooterRow is null)
            return;
        m_FooterRow.sceneObject.SetActive(data is not null);
        m_FooterRow.data = data;
    }
}
