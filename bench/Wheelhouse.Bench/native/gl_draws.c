/*
 * Counts the GL draw calls a process really makes, per frame, for the gl-draws bench.
 * Preloaded (LD_PRELOAD) into the game: raylib's window library looks the GLX entry points up
 * with dlsym and every GL function through glXGetProcAddress, so this wraps dlsym, hands back
 * counting stand-ins for the draw calls, and writes one line per glXSwapBuffers:
 *   frame <n> draws <glDraw* calls> clears <glClear calls>
 * to the file named by GL_DRAWS_OUT (stderr without it).
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef void (*proc)(void);
typedef proc (*get_proc_fn)(const unsigned char *);
typedef void *(*dlsym_fn)(void *, const char *);

static dlsym_fn real_dlsym;
static get_proc_fn real_get_proc, real_get_proc_arb;
static void (*real_swap)(void *, unsigned long);
static void (*real_draw_elements)(unsigned, int, unsigned, const void *);
static void (*real_draw_arrays)(unsigned, int, int);
static void (*real_draw_elements_instanced)(unsigned, int, unsigned, const void *, int);
static void (*real_draw_arrays_instanced)(unsigned, int, int, int);
static void (*real_clear)(unsigned);
static long draws, clears, frames;
static FILE *out;

static void draw_elements(unsigned m, int c, unsigned t, const void *i) { draws++; real_draw_elements(m, c, t, i); }
static void draw_arrays(unsigned m, int f, int c) { draws++; real_draw_arrays(m, f, c); }
static void draw_elements_instanced(unsigned m, int c, unsigned t, const void *i, int n) { draws++; real_draw_elements_instanced(m, c, t, i, n); }
static void draw_arrays_instanced(unsigned m, int f, int c, int n) { draws++; real_draw_arrays_instanced(m, f, c, n); }
static void clear(unsigned mask) { clears++; real_clear(mask); }

static void swap(void *display, unsigned long drawable)
{
    if (!out) {
        const char *path = getenv("GL_DRAWS_OUT");
        out = path ? fopen(path, "w") : NULL;
        if (!out) out = stderr;
    }
    fprintf(out, "frame %ld draws %ld clears %ld\n", frames++, draws, clears);
    fflush(out);
    draws = 0;
    clears = 0;
    real_swap(display, drawable);
}

#define WRAP(gl, real, ours) if (!strcmp(name, gl)) { real = (void *)p; return (proc)ours; }

static proc wrap(const char *name, proc p)
{
    if (!p || !name) return p;
    WRAP("glDrawElements", real_draw_elements, draw_elements)
    WRAP("glDrawArrays", real_draw_arrays, draw_arrays)
    WRAP("glDrawElementsInstanced", real_draw_elements_instanced, draw_elements_instanced)
    WRAP("glDrawArraysInstanced", real_draw_arrays_instanced, draw_arrays_instanced)
    WRAP("glClear", real_clear, clear)
    return p;
}

static proc get_proc(const unsigned char *name) { return wrap((const char *)name, real_get_proc(name)); }
static proc get_proc_arb(const unsigned char *name) { return wrap((const char *)name, real_get_proc_arb(name)); }

void *dlsym(void *handle, const char *name)
{
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    void *p = real_dlsym(handle, name);
    if (!p || !name || name[0] != 'g') return p;
    if (!strcmp(name, "glXGetProcAddress")) { real_get_proc = (get_proc_fn)p; return (void *)get_proc; }
    if (!strcmp(name, "glXGetProcAddressARB")) { real_get_proc_arb = (get_proc_fn)p; return (void *)get_proc_arb; }
    if (!strcmp(name, "glXSwapBuffers")) { real_swap = (void (*)(void *, unsigned long))p; return (void *)swap; }
    proc w = wrap(name, (proc)p);
    return (void *)w;
}
