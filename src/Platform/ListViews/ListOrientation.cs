namespace Platform.ListViews;

/// <summary>The axis a list lays its items along: top to bottom, or left to right.</summary>
public enum ListOrientation
{
    Vertical,
    Horizontal,
}
