/*
 * Player settings with styles as plain numbers; the segment list starts empty, not null.
 */
namespace Defines;

public class ConfigPlayer
{
    public int HeadStyle = 0;
    public List<int> BodyStyle = new();
}
