using Raylib_cs;

// The least a window program does: open a window, make one picture, show it, say so, end. The start-up
// benchmark's yardstick for the game's first picture.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare window");
var image = Raylib.GenImageGradientLinear(256, 256, 0, Color.SkyBlue, Color.DarkBlue);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.DrawTexture(texture, 512, 232, Color.White);
Raylib.EndDrawing();
System.Console.Error.WriteLine("first picture");
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;
