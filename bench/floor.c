// The true floor for the window benchmarks: the same raylib that the game ships (the Raylib-cs package's
// libraylib.so), called from C. Like bench/Twofold.Floor it opens a window with only the resizable and vsync flags,
// paces itself like the game (the monitor's rate, else 60 fps), and clears and presents N frames; with --rect it
// also draws one small rectangle a frame. bench/window.sh builds it with gcc.
// Usage: floor [--frames N] [--size WxH] [--rect]
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

// The few raylib functions called, declared here: the package ships the library without its header.
typedef struct Color { unsigned char r, g, b, a; } Color;
void SetTraceLogLevel(int logLevel);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
_Bool IsWindowReady(void);
int GetCurrentMonitor(void);
int GetMonitorRefreshRate(int monitor);
void SetTargetFPS(int fps);
_Bool WindowShouldClose(void);
void BeginDrawing(void);
void ClearBackground(Color color);
void DrawRectangle(int posX, int posY, int width, int height, Color color);
void EndDrawing(void);
void CloseWindow(void);

enum { LOG_WARNING = 4, FLAG_WINDOW_RESIZABLE = 0x4, FLAG_VSYNC_HINT = 0x40 };

int main(int argc, char **argv)
{
    long frames = 300;
    int width = 540, height = 960, rect = 0;
    for (int i = 1; i < argc; i++) {
        if (strcmp(argv[i], "--rect") == 0) {
            rect = 1;
        } else if (i + 1 < argc && strcmp(argv[i], "--frames") == 0) {
            frames = strtol(argv[++i], NULL, 10);
        } else if (i + 1 < argc && strcmp(argv[i], "--size") == 0) {
            if (sscanf(argv[++i], "%dx%d", &width, &height) != 2) {
                fprintf(stderr, "floor: --size needs WxH\n");
                return 2;
            }
        } else {
            fprintf(stderr, "floor: unknown option or missing value: %s\n", argv[i]);
            return 2;
        }
    }

    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE | FLAG_VSYNC_HINT);
    InitWindow(width, height, "floor");
    if (!IsWindowReady()) return 1;
    int rate = GetMonitorRefreshRate(GetCurrentMonitor());
    SetTargetFPS(rate > 0 ? rate : 60);
    for (long n = 0; n < frames && !WindowShouldClose(); n++) {
        BeginDrawing();
        ClearBackground((Color){20, 19, 36, 255});
        if (rect) DrawRectangle(10, 10, 50, 50, (Color){240, 180, 60, 255});
        EndDrawing();
    }
    CloseWindow();
    return 0;
}
