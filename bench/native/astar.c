/*
 * The C baseline of the grid search benchmarks: a plain A* with a binary heap over an 8-connected
 * grid, octile heuristic, step costs 1 and 1.4142135, and the same corner rule as the project's
 * search (a diagonal step only when both side cells are open). Ties on f go to the larger g.
 *
 * Reads the maps and start/end pairs the benchmark writes (see PathBenchMaps.WriteForNative):
 *     map NAME WIDTH HEIGHT
 *     HEIGHT lines of WIDTH characters, z = 0 first: '.' open, '#' blocked
 *     pairs COUNT
 *     COUNT lines "sx sz ex ez"
 * and prints one line per map:
 *     NAME SEARCHES EXPANDED NS_PER_SEARCH
 * where EXPANDED is the cells all pairs of one round expand together and NS_PER_SEARCH the median
 * over rounds of a round's time divided by its searches. Each search writes its path, as the
 * project's search does.
 */
#define _POSIX_C_SOURCE 199309L
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

#define DIAGONAL 1.4142135f
#define DIAGONAL_EXTRA 0.41421354f
#define MIN_ROUNDS 7
#define MIN_NANOSECONDS 300000000.0

typedef struct { float f, g; int cell; } entry;

typedef struct {
    int width, height;
    unsigned char *open;
    float *g;
    int *parent;
    uint32_t *stamp;  /* 2 * generation while open, 2 * generation + 1 once closed */
    uint32_t generation;
    entry *heap;
    int heap_count, heap_capacity;
    int *path;
} grid;

static void *checked(void *p) {
    if (!p) { fputs("out of memory\n", stderr); exit(1); }
    return p;
}

static int before(const entry *a, const entry *b) {
    return a->f < b->f || (a->f == b->f && a->g > b->g);
}

static void push(grid *m, float f, float g, int cell) {
    if (m->heap_count == m->heap_capacity) {
        m->heap_capacity *= 2;
        m->heap = checked(realloc(m->heap, sizeof(entry) * (size_t)m->heap_capacity));
    }
    entry e = { f, g, cell };
    int child = m->heap_count++;
    while (child > 0) {
        int up = (child - 1) / 2;
        if (!before(&e, &m->heap[up])) break;
        m->heap[child] = m->heap[up];
        child = up;
    }
    m->heap[child] = e;
}

static entry pop(grid *m) {
    entry first = m->heap[0];
    entry moved = m->heap[--m->heap_count];
    int n = m->heap_count, at = 0;
    for (;;) {
        int child = 2 * at + 1;
        if (child >= n) break;
        if (child + 1 < n && before(&m->heap[child + 1], &m->heap[child])) child++;
        if (!before(&m->heap[child], &moved)) break;
        m->heap[at] = m->heap[child];
        at = child;
    }
    if (n > 0) m->heap[at] = moved;
    return first;
}

static float octile(int dx, int dz) {
    float a = (float)(dx < 0 ? -dx : dx), b = (float)(dz < 0 ? -dz : dz);
    return a < b ? a * DIAGONAL_EXTRA + b : b * DIAGONAL_EXTRA + a;
}

static int is_open(const grid *m, int x, int z) {
    return x >= 0 && z >= 0 && x < m->width && z < m->height && m->open[z * m->width + x];
}

/* Returns the cells expanded; the path, end first, goes to m->path. */
static int search(grid *m, int sx, int sz, int ex, int ez, int *path_length) {
    uint32_t open_mark = 2 * ++m->generation, closed_mark = open_mark + 1;
    int start = sz * m->width + sx, end = ez * m->width + ex, expanded = 0;
    m->heap_count = 0;
    m->g[start] = 0;
    m->parent[start] = -1;
    m->stamp[start] = open_mark;
    push(m, octile(sx - ex, sz - ez), 0, start);
    while (m->heap_count > 0) {
        entry e = pop(m);
        if (m->stamp[e.cell] != open_mark || e.g != m->g[e.cell]) continue;
        m->stamp[e.cell] = closed_mark;
        expanded++;
        if (e.cell == end) break;
        int x = e.cell % m->width, z = e.cell / m->width;
        int right = is_open(m, x + 1, z), left = is_open(m, x - 1, z);
        int up = is_open(m, x, z + 1), down = is_open(m, x, z - 1);
        static const int dx[8] = { 1, -1, 0, 0, -1, 1, 1, -1 }, dz[8] = { 0, 0, 1, -1, 1, 1, -1, -1 };
        int usable[8] = { right, left, up, down, left && up, right && up, right && down, left && down };
        for (int i = 0; i < 8; i++) {
            if (!usable[i]) continue;
            int nx = x + dx[i], nz = z + dz[i];
            if (i >= 4 && !is_open(m, nx, nz)) continue;
            int n = nz * m->width + nx;
            if (m->stamp[n] == closed_mark) continue;
            float g = e.g + (i < 4 ? 1.0f : DIAGONAL);
            if (m->stamp[n] == open_mark && !(g < m->g[n])) continue;
            m->stamp[n] = open_mark;
            m->g[n] = g;
            m->parent[n] = e.cell;
            push(m, g + octile(nx - ex, nz - ez), g, n);
        }
    }
    int length = 0;
    if (m->stamp[end] == closed_mark)
        for (int cell = end; cell >= 0; cell = m->parent[cell]) m->path[length++] = cell;
    *path_length = length;
    return expanded;
}

static double now_ns(void) {
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e9 + t.tv_nsec;
}

static int compare_doubles(const void *a, const void *b) {
    double x = *(const double *)a, y = *(const double *)b;
    return (x > y) - (x < y);
}

static void run_map(FILE *in, const char *name, int width, int height) {
    grid m;
    memset(&m, 0, sizeof m);
    m.width = width;
    m.height = height;
    size_t cells = (size_t)width * height;
    m.open = checked(malloc(cells));
    m.g = checked(malloc(sizeof(float) * cells));
    m.parent = checked(malloc(sizeof(int) * cells));
    m.stamp = checked(calloc(cells, sizeof(uint32_t)));
    m.path = checked(malloc(sizeof(int) * cells));
    m.heap_capacity = 1024;
    m.heap = checked(malloc(sizeof(entry) * (size_t)m.heap_capacity));
    char *row = checked(malloc((size_t)width + 2));
    for (int z = 0; z < height; z++) {
        if (fscanf(in, "%s", row) != 1 || (int)strlen(row) != width) { fprintf(stderr, "%s: bad row %d\n", name, z); exit(1); }
        for (int x = 0; x < width; x++) m.open[z * width + x] = row[x] == '.';
    }
    int count;
    if (fscanf(in, " pairs %d", &count) != 1 || count <= 0) { fprintf(stderr, "%s: no pairs\n", name); exit(1); }
    int *pairs = checked(malloc(sizeof(int) * 4 * (size_t)count));
    for (int i = 0; i < 4 * count; i++)
        if (fscanf(in, "%d", &pairs[i]) != 1) { fprintf(stderr, "%s: bad pair\n", name); exit(1); }
    for (int i = 0; i < count; i++) {
        const int *p = &pairs[4 * i];
        if (!is_open(&m, p[0], p[1]) || !is_open(&m, p[2], p[3])) { fprintf(stderr, "%s: pair %d is not on open cells\n", name, i); exit(1); }
    }
    int expanded = 0, length;
    for (int i = 0; i < count; i++) {
        const int *p = &pairs[4 * i];
        expanded += search(&m, p[0], p[1], p[2], p[3], &length);
    }
    double *rounds = NULL, spent = 0;
    int round_count = 0;
    long checksum = 0;
    while (round_count < MIN_ROUNDS || spent < MIN_NANOSECONDS) {
        double begin = now_ns();
        for (int i = 0; i < count; i++) {
            const int *p = &pairs[4 * i];
            search(&m, p[0], p[1], p[2], p[3], &length);
            checksum += length;
        }
        double took = now_ns() - begin;
        rounds = checked(realloc(rounds, sizeof(double) * (size_t)(round_count + 1)));
        rounds[round_count++] = took / count;
        spent += took;
    }
    qsort(rounds, (size_t)round_count, sizeof(double), compare_doubles);
    printf("%s %d %d %.1f\n", name, count, expanded, rounds[round_count / 2]);
    fprintf(stderr, "%s: %d rounds, path cells %ld\n", name, round_count, checksum);
    free(rounds); free(pairs); free(row);
    free(m.open); free(m.g); free(m.parent); free(m.stamp); free(m.path); free(m.heap);
}

int main(int argc, char **argv) {
    if (argc != 2) { fputs("usage: astar MAPFILE\n", stderr); return 2; }
    FILE *in = fopen(argv[1], "r");
    if (!in) { perror(argv[1]); return 1; }
    char name[128];
    int width, height;
    while (fscanf(in, " map %127s %d %d", name, &width, &height) == 3) run_map(in, name, width, height);
    fclose(in);
    return 0;
}
