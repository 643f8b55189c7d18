using System.Numerics;
using Palisade.ContentTool.Imaging;
using Palisade.ContentTool.Render;

namespace Palisade.ContentTool;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "try":
                {
                    var m = new Model();
                    var wall = new Vector3(0.93f, 0.86f, 0.70f);
                    m.Box(new Vector3(0.3f, 0, 0.3f), new Vector3(2.7f, 1.2f, 2.7f), wall);
                    m.GableRoof(0.3f, 0.3f, 2.7f, 2.7f, 1.2f, 0.9f, true, 0.15f, new Vector3(0.85f, 0.3f, 0.25f), wall);
                    m.Cylinder(2.2f, 0, 0.8f, 0.25f, 2.4f, 8, new Vector3(0.6f, 0.6f, 0.65f), topRadius: 0.2f);
                    var c = new Vector3(1.5f, 0, 1.5f);
                    var centred = m.Transformed(Model.Move(-c));
                    var canvas = Renderer.Bounds(centred);
                    var image = Renderer.Render(centred, canvas);
                    Png.Write("/tmp/try.png", image);
                    var sc = Renderer.ShadowBounds(centred, 0.22f);
                    Png.Write("/tmp/try_shadow.png", Renderer.RenderGroundShadow(centred, sc));
                    // composite on grass
                    var all = canvas.Union(sc);
                    var comp = new RgbaImage(all.Width, all.Height);
                    comp.Fill(0, 0, all.Width, all.Height, 120, 178, 80, 255);
                    var shadow = Png.Read("/tmp/try_shadow.png");
                    comp.Draw(shadow, sc.Left - all.Left, all.Top - sc.Top, shadow.Width, shadow.Height);
                    comp.Draw(image, canvas.Left - all.Left, all.Top - canvas.Top, image.Width, image.Height);
                    Png.Write("/tmp/try_comp.png", comp);
                    return 0;
                }
            case Interface.InterfaceTool.GenerateUiCommand or Interface.InterfaceTool.GenerateSoundsCommand or Interface.InterfaceTool.SheetCommand:
                return Interface.InterfaceTool.Run(command);
            default:
                Console.Error.WriteLine("usage: Palisade.ContentTool generate | contact-sheet");
                return 2;
        }
    }
}
