namespace Quenzar;

/// <summary>The ids of the shader properties the framework's materials set, looked up once.</summary>
public static class ShaderPropertyConst
{
    public static readonly int Center = ShaderPropertyIds.Get("_Center");
    public static readonly int Slider = ShaderPropertyIds.Get("_Slider");
    public static readonly int SliderX = ShaderPropertyIds.Get("_SliderX");
    public static readonly int SliderY = ShaderPropertyIds.Get("_SliderY");
}
